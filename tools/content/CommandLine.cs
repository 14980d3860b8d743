/*
 * Splits the arguments of a command into options, flags and positional values, and raises
 * UsageException when they do not fit. The constructor does all the parsing; the getters then look
 * names up and note each option asked for. RejectUnknown compares the given options with those
 * notes, so a command must read every option it supports before calling it. Names are
 * case-sensitive.
 */
namespace GamePlatform.ContentTool;

/// <summary>Positional arguments, "--name value" options (some repeatable) and "--flag" switches.</summary>
internal sealed class CommandLine
{
    private readonly Dictionary<string, List<string>> _options = new(StringComparer.Ordinal);
    private readonly HashSet<string> _flags = new(StringComparer.Ordinal);
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    public CommandLine(IEnumerable<string> args, IReadOnlySet<string> flagNames)
    {
        using var e = args.GetEnumerator();
        while (e.MoveNext())
        {
            var arg = e.Current;
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.Length > 2)
            {
                var name = arg[2..];
                var eq = name.IndexOf('=');
                // Splits at the first '=', so --a=b=c gives a the value "b=c". A flag written as
                // --flag=x is stored as an option and does not turn the flag on.
                if (eq > 0 && !flagNames.Contains(name))
                {
                    Add(name[..eq], name[(eq + 1)..]);
                }
                else if (flagNames.Contains(name))
                {
                    _flags.Add(name);
                }
                else if (e.MoveNext())
                {
                    Add(name, e.Current);
                }
                else
                {
                    throw new UsageException($"--{name} needs a value.");
                }
            }
            else
            {
                Positional.Add(arg);
            }
        }
    }

    public List<string> Positional { get; } = new();

    public string? Get(string name)
    {
        _read.Add(name);
        if (!_options.TryGetValue(name, out var values))
        {
            return null;
        }

        if (values.Count > 1)
        {
            throw new UsageException($"--{name} is given more than once.");
        }

        return values[0];
    }

    public string Require(string name) => Get(name) ?? throw new UsageException($"--{name} is required.");

    /// <summary>
    /// Values come in the order given; an option that is absent gives an empty list.
    /// </summary>
    public IReadOnlyList<string> GetAll(string name)
    {
        _read.Add(name);
        return _options.TryGetValue(name, out var values) ? values : (IReadOnlyList<string>)Array.Empty<string>();
    }

    /// <summary>
    /// Both bounds are inclusive, and a number too large for an int is refused like any other bad
    /// text. The fallback is returned without a range check.
    /// </summary>
    public int GetInt(string name, int fallback, int min, int max)
    {
        var text = Get(name);
        if (text == null)
        {
            return fallback;
        }

        if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            throw new UsageException($"--{name} must be a whole number from {min} to {max}.");
        }

        return value;
    }

    public bool Has(string flag) => _flags.Contains(flag);

    /// <summary>Refuses options the command does not know, so a typo is not silently ignored.</summary>
    public void RejectUnknown()
    {
        // Flags need no check, since only names from flagNames get into that set.
        foreach (var name in _options.Keys)
        {
            if (!_read.Contains(name))
            {
                throw new UsageException($"Unknown option --{name}.");
            }
        }
    }

    private void Add(string name, string value)
    {
        if (!_options.TryGetValue(name, out var list))
        {
            _options[name] = list = new List<string>();
        }

        list.Add(value);
    }
}

internal sealed class UsageException : Exception
{
    public UsageException(string message)
        : base(message)
    {
    }
}
