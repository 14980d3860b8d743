using System.CommandLine;
using System.CommandLine.Help;
using System.Runtime.CompilerServices;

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

    /// <summary>Help goes to <paramref name="output"/>, faults and usage to <paramref name="error"/>: the program's own writers.</summary>
    public static int Run(Command root, IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var (result, code) = Parse(root, args, output, error);
        if (result is null)
        {
            return code;
        }

        try
        {
            return result.Invoke(Invocation(output, error));
        }
        catch (UsageException ex)
        {
            return Refuse(root, result, ex.Message, error);
        }
    }

    public static async Task<int> RunAsync(Command root, IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var (result, code) = Parse(root, args, output, error);
        if (result is null)
        {
            return code;
        }

        try
        {
            return await result.InvokeAsync(Invocation(output, error)).ConfigureAwait(false);
        }
        catch (UsageException ex)
        {
            return Refuse(root, result, ex.Message, error);
        }
    }

    /// <summary>The parse result to invoke, or none and the exit code of a help or a usage error already written.</summary>
    private static (ParseResult? Result, int Code) Parse(Command root, IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(root);
        Prepare(root);
        var result = root.Parse(args);
        if (result.Action is HelpAction)
        {
            WriteHelp(root, result.CommandResult.Command, output);
            return (null, 0);
        }

        if (result.Errors.Count > 0)
        {
            return (null, Refuse(root, result, string.Join(Environment.NewLine + root.Name + ": ", result.Errors.Select(e => e.Message)), error));
        }

        return (result, 0);
    }

    private static int Refuse(Command root, ParseResult result, string message, TextWriter error)
    {
        error.WriteLine(root.Name + ": " + message);
        error.WriteLine();
        WriteHelp(root, result.CommandResult.Command, error);
        return UsageExitCode;
    }

    private static InvocationConfiguration Invocation(TextWriter output, TextWriter error) => new()
    {
        Output = output,
        Error = error,
        EnableDefaultExceptionHandler = false,
        // Programs that run until stopped handle their own signals (an orderly server shutdown).
        ProcessTerminationTimeout = null,
    };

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
