using System.CommandLine;
using System.Runtime.CompilerServices;
using System.CommandLine.Help;
using System.CommandLine.Parsing;

namespace GamePlatform.Cli;

/// <summary>
/// Runs a command line the same way in every program of the repository: <c>--help</c> prints the command's
/// options and exits 0; a usage error prints "NAME: message" for each fault, then the usage of the command that
/// was meant, and exits 2. An action may throw <see cref="UsageException"/> for faults only it can see.
/// </summary>
public static class CommandRunner
{
    public const int UsageExitCode = 2;

    private static readonly ConditionalWeakTable<Command, object> Prepared = new();

    /// <summary>A root command named as the program is called (a root of the library is named after its process).</summary>
    public static Command CreateRoot(string name, string description)
    {
        var root = new Command(name, description);
        root.Options.Add(new HelpOption { Recursive = true });
        return root;
    }

    public static int Run(Command root, IReadOnlyList<string> args, TextWriter? output = null, TextWriter? error = null) =>
        RunAsync(root, args, output, error).GetAwaiter().GetResult();

    public static async Task<int> RunAsync(Command root, IReadOnlyList<string> args, TextWriter? output = null, TextWriter? error = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        output ??= Console.Out;
        error ??= Console.Error;
        Prepare(root);
        var result = root.Parse(args);
        var name = root.Name;
        if (result.Action is HelpAction)
        {
            WriteHelp(root, result.CommandResult.Command, output);
            return 0;
        }

        if (result.Errors.Count > 0)
        {
            foreach (var fault in result.Errors)
            {
                error.WriteLine(name + ": " + fault.Message);
            }

            error.WriteLine();
            WriteHelp(root, result.CommandResult.Command, error);
            return UsageExitCode;
        }

        try
        {
            return await result.InvokeAsync(new InvocationConfiguration
            {
                Output = output,
                Error = error,
                EnableDefaultExceptionHandler = false,
                // Programs that run until stopped handle their own signals (an orderly server shutdown).
                ProcessTerminationTimeout = null,
            }).ConfigureAwait(false);
        }
        catch (UsageException ex)
        {
            error.WriteLine(name + ": " + ex.Message);
            error.WriteLine();
            WriteHelp(root, result.CommandResult.Command, error);
            return UsageExitCode;
        }
    }

    /// <summary>The help text of <paramref name="command"/> under <paramref name="root"/>, as <c>--help</c> prints it.</summary>
    public static string HelpText(Command root, Command command)
    {
        using var writer = new StringWriter();
        WriteHelp(root, command, writer);
        return writer.ToString();
    }

    private static void WriteHelp(Command root, Command command, TextWriter writer)
    {
        var path = new List<string>();
        for (var current = command; current != root;)
        {
            path.Insert(0, current.Name);
            current = current.Parents.OfType<Command>().First();
        }

        path.Add("--help");
        root.Parse(path).Invoke(new InvocationConfiguration { Output = writer });
    }

    /// <summary>
    /// Refuses an option name taken as another option's value ("--screenshot --headless" means a missing value, not a file name).
    /// </summary>
    private static void Prepare(Command root)
    {
        if (!Prepared.TryAdd(root, root))
        {
            return;
        }

        foreach (var command in Walk(root))
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var option in command.Options.Concat(root.Options))
            {
                names.Add(option.Name);
                names.UnionWith(option.Aliases);
            }

            foreach (var option in command.Options)
            {
                if (option.Arity.MaximumNumberOfValues == 0 || option is HelpOption)
                {
                    continue;
                }

                option.Validators.Add(result =>
                {
                    foreach (var token in result.Tokens)
                    {
                        if (names.Contains(token.Value))
                        {
                            result.AddError(option.Name + " needs a value before " + token.Value + ".");
                        }
                    }
                });
            }
        }
    }

    private static IEnumerable<Command> Walk(Command command)
    {
        yield return command;
        foreach (var sub in command.Subcommands)
        {
            foreach (var inner in Walk(sub))
            {
                yield return inner;
            }
        }
    }
}
