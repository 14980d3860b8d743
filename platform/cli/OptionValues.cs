using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace GamePlatform.Cli;

/// <summary>
/// Options whose values are read by a function of the text: a <see cref="FormatException"/> it throws becomes a
/// usage error naming the option, so every program words a bad value the same way.
/// </summary>
public static class OptionValues
{
    /// <summary>An option taking one value; absent, it gives <c>default(T)</c> or <paramref name="fallback"/>.</summary>
    public static Option<T> Value<T>(string name, string valueName, string description, Func<string, T> parse, Func<T>? fallback = null)
    {
        var option = new Option<T>(name)
        {
            Description = description,
            HelpName = valueName,
            CustomParser = result => Read(result, name, parse),
        };
        if (fallback is not null)
        {
            option.DefaultValueFactory = _ => fallback();
        }

        return option;
    }

    /// <summary>An option that may be given more than once ("--file a=1 --file b=2"), in order.</summary>
    public static Option<List<T>> Repeated<T>(string name, string valueName, string description, Func<string, T> parse) => new(name)
    {
        Description = description,
        HelpName = valueName,
        Arity = ArgumentArity.ZeroOrMore,
        DefaultValueFactory = _ => [],
        CustomParser = result => ReadAll(result, name, parse),
    };

    /// <summary>Positional values, none or more; none gives <paramref name="fallback"/>.</summary>
    public static Argument<List<T>> Positional<T>(string name, string description, Func<string, T> parse, Func<List<T>> fallback) => new(name)
    {
        Description = description,
        Arity = ArgumentArity.ZeroOrMore,
        DefaultValueFactory = _ => fallback(),
        CustomParser = result => ReadAll(result, name, parse),
    };

    /// <summary>A switch without a value ("--name=false" also works).</summary>
    public static Option<bool> Flag(string name, string description) => new(name) { Description = description };

    /// <summary>An option taking on or off; absent, it gives null.</summary>
    public static Option<Switch?> OnOffValue(string name, string description) =>
        Value<Switch?>(name, "on|off", description, text => new Switch(OnOff(text)));

    /// <summary>Text that is not blank, trimmed.</summary>
    public static string NonEmpty(string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new FormatException("needs a value") : text.Trim();

    /// <summary>on, off and their usual spellings (true/false, yes/no, 1/0).</summary>
    public static bool OnOff(string text) => text.Trim().ToLowerInvariant() switch
    {
        "on" or "true" or "yes" or "1" => true,
        "off" or "false" or "no" or "0" => false,
        _ => throw new FormatException("'" + text + "' is neither on nor off"),
    };

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Func<string, int> WholeNumber(int min, int max) => text =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max
            ? value
            : throw new FormatException("needs a whole number from " + min + " to " + max + ", not '" + text + "'");

    /// <summary>A whole number of at least <paramref name="min"/>.</summary>
    public static Func<string, long> WholeNumber(long min) => text =>
        long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min
            ? value
            : throw new FormatException("needs a whole number of at least " + min + ", not '" + text + "'");

    /// <summary>An absolute http or https address with a host.</summary>
    public static string HttpAddress(string text)
    {
        var trimmed = text.Trim();
        return Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0
            ? trimmed
            : throw new FormatException("'" + text + "' is not an http or https address");
    }

    private static List<T> ReadAll<T>(ArgumentResult result, string name, Func<string, T> parse)
    {
        var values = new List<T>();
        foreach (var token in result.Tokens)
        {
            try
            {
                values.Add(parse(token.Value));
            }
            catch (FormatException ex)
            {
                result.AddError(name + ": " + ex.Message + ".");
            }
        }

        return values;
    }

    private static T Read<T>(ArgumentResult result, string name, Func<string, T> parse)
    {
        if (result.Tokens.Count == 0)
        {
            result.AddError(name + " needs a value.");
            return default!;
        }

        try
        {
            return parse(result.Tokens[^1].Value);
        }
        catch (FormatException ex)
        {
            result.AddError(name + ": " + ex.Message + ".");
            return default!;
        }
    }
}


/// <summary>
/// The value of an on|off option. Not a plain bool: the parser gives a bool option only a following "true" or
/// "false", so "--name off" would lose its value.
/// </summary>
public readonly record struct Switch(bool On);
