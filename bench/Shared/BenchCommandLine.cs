using System.Globalization;
using System.Text;

/// <summary>
/// The benchmarks' command line, read before anything is built or started. Each benchmark declares its options;
/// <see cref="Read"/> then prints the usage for <c>--help</c> or <c>-h</c> (exit 0), or, for an unknown option, a
/// missing value or a bad one, a line naming the option and the fault and then the usage on standard error (exit 2).
/// Kept free of any parsing library: several benchmarks time their own start or their children's.
/// </summary>
internal sealed class BenchCommandLine
{
    public const int UsageExitCode = 2;

    // Usage lines fit a terminal of 100 columns.
    private const int Width = 100;

    private readonly List<Entry> _options = [];
    private Entry? _positional;

    /// <summary>The benchmark's name as its build names it (Bench.Fetch, ...).</summary>
    public string Program { get; } = typeof(BenchCommandLine).Assembly.GetName().Name!;

    /// <summary>Lines printed after the options: what the command line does not show (environment, displays).</summary>
    public string? Note { get; init; }

    /// <summary>A whole number from <paramref name="min"/> up (to <paramref name="max"/>).</summary>
    public Option<int> WholeNumber(string name, string valueName, int fallback, string help, int min = 1, int max = int.MaxValue) =>
        Add(name, valueName, fallback, fallback.ToString(CultureInfo.InvariantCulture), help, text => ReadWholeNumber(text, min, max));

    /// <summary>A path, made absolute; with <paramref name="mustExist"/> it names a file that is there.</summary>
    public Option<string?> Path(string name, string valueName, string fallbackText, string help, bool mustExist = false) =>
        Add<string?>(name, valueName, null, fallbackText, help, text =>
        {
            if (string.IsNullOrWhiteSpace(text))
            {
                throw new FormatException("needs a path, not an empty text");
            }

            var full = System.IO.Path.GetFullPath(text);
            return !mustExist || File.Exists(full) ? full : throw new FormatException($"no such file '{text}'");
        });

    /// <summary>A switch without a value.</summary>
    public Option<bool> Flag(string name, string help) => Add(name, null, false, null, help, _ => true);

    /// <summary>Whole numbers given without an option name, none or more; none gives <paramref name="fallback"/>.</summary>
    public Option<int[]> Counts(string valueName, int[] fallback, string help, int min = 1, int max = int.MaxValue)
    {
        if (_positional != null)
        {
            throw new InvalidOperationException("one list of values at most");
        }

        var value = new Option<int[]>(fallback);
        var list = new List<int>();
        _positional = new Entry(valueName, valueName, string.Join(' ', fallback.Select(f => f.ToString(CultureInfo.InvariantCulture))), help,
            text => list.Add(ReadWholeNumber(text, min, max)), () => value.Set([.. list]));
        return value;
    }

    /// <summary>Reads <paramref name="args"/>: null when the benchmark may run, else the exit code it must end with.</summary>
    public int? Read(IReadOnlyList<string> args)
    {
        if (args.Any(a => a is "--help" or "-h"))
        {
            Console.Out.Write(Usage());
            return 0;
        }

        var fault = ReadAll(args);
        if (fault == null)
        {
            return null;
        }

        Console.Error.WriteLine($"{Program}: {fault}");
        Console.Error.Write(Usage());
        return UsageExitCode;
    }

    /// <summary>The usage line, then each option with its value name, meaning and default.</summary>
    public string Usage()
    {
        var text = new StringBuilder();
        var parts = _options.Select(o => o.ValueName == null ? $"[{o.Name}]" : $"[{o.Name} {o.ValueName}]").ToList();
        if (_positional != null)
        {
            parts.Add($"[{_positional.Name}...]");
        }

        AppendWrapped(text, $"usage: {Program} ", parts);
        var rows = _options.Select(o => (Left: o.ValueName == null ? o.Name : $"{o.Name} {o.ValueName}", o.Help, o.FallbackText)).ToList();
        if (_positional != null)
        {
            rows.Add(($"{_positional.Name}...", _positional.Help, _positional.FallbackText));
        }

        rows.Add(("-h, --help", "print this and exit", null));
        var width = rows.Max(r => r.Left.Length) + 2;
        foreach (var (left, help, fallback) in rows)
        {
            AppendWrapped(text, "  " + left.PadRight(width), (fallback == null ? help : $"{help} (default: {fallback})").Split(' '));
        }

        if (Note != null)
        {
            text.AppendLine(Note);
        }

        return text.ToString();
    }

    // Words after the head, those past the right edge on further lines under the first word.
    private static void AppendWrapped(StringBuilder text, string head, IEnumerable<string> words)
    {
        var line = new StringBuilder(head);
        var empty = true;
        foreach (var word in words)
        {
            if (!empty && line.Length + 1 + word.Length > Width)
            {
                text.AppendLine(line.ToString());
                line.Clear().Append(' ', head.Length);
                empty = true;
            }

            line.Append(empty ? "" : " ").Append(word);
            empty = false;
        }

        text.AppendLine(line.ToString().TrimEnd());
    }

    private Option<T> Add<T>(string name, string? valueName, T fallback, string? fallbackText, string help, Func<string, T> read)
    {
        if (!name.StartsWith("--", StringComparison.Ordinal) || _options.Any(o => o.Name == name))
        {
            throw new InvalidOperationException($"option name '{name}' is not a new --name");
        }

        var value = new Option<T>(fallback);
        _options.Add(new Entry(name, valueName, fallbackText, help, text => value.Set(read(text)), null));
        return value;
    }

    // The first fault, or null once every value is read.
    private string? ReadAll(IReadOnlyList<string> args)
    {
        var seen = new HashSet<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith('-') || arg == "-" || (_positional != null && int.TryParse(arg, CultureInfo.InvariantCulture, out _)))
            {
                if (_positional == null)
                {
                    return $"unexpected argument '{arg}'";
                }

                if (Accept(_positional, arg) is { } positionalFault)
                {
                    return positionalFault;
                }

                continue;
            }

            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            var name = equals > 0 ? arg[..equals] : arg;
            var option = _options.Find(o => o.Name == name);
            if (option == null)
            {
                return $"unknown option '{name}'";
            }

            if (!seen.Add(name))
            {
                return $"{name}: given more than once";
            }

            string value;
            if (option.ValueName == null)
            {
                if (equals > 0)
                {
                    return $"{name}: takes no value";
                }

                value = "";
            }
            else if (equals > 0)
            {
                value = arg[(equals + 1)..];
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                value = args[++i];
            }
            else
            {
                return $"{name}: needs a value ({option.ValueName})";
            }

            if (Accept(option, value) is { } fault)
            {
                return fault;
            }
        }

        _positional?.Finish!();
        return null;
    }

    private static string? Accept(Entry entry, string text)
    {
        try
        {
            entry.Accept(text);
            return null;
        }
        catch (FormatException ex)
        {
            return $"{entry.Name}: {ex.Message}";
        }
    }

    private static int ReadWholeNumber(string text, int min, int max)
    {
        var range = max == int.MaxValue ? $"a whole number of at least {min}" : $"a whole number from {min} to {max}";
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max
            ? value
            : throw new FormatException($"needs {range}, not '{text}'");
    }

    private sealed record Entry(string Name, string? ValueName, string? FallbackText, string Help, Action<string> Accept, Action? Finish);

    /// <summary>An option's value once the command line is read: its default when it was not given.</summary>
    internal sealed class Option<T>(T fallback)
    {
        public T Value { get; private set; } = fallback;

        internal void Set(T value) => Value = value;
    }
}
