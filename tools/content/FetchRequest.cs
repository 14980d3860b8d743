using GamePlatform.Cli;

namespace GamePlatform.ContentTool;

/// <summary>One option of the fetch command: its help texts, its default as text, and how a value is read.</summary>
/// <param name="Read">Reads the text into the request; a <see cref="FormatException"/> names what is wrong.</param>
internal sealed record FetchOption(string Name, string ValueName, string Description, bool Required, string? Default, Action<FetchRequest, string> Read);

/// <summary>
/// What one <c>content fetch</c> is told. The options are defined once here: the command-line library's command
/// is built from them, and <see cref="TryReadPlain"/> reads the plain form without that library, whose loading
/// and compiling would otherwise be a fifth of a short fetch.
/// </summary>
internal sealed record FetchRequest
{
    public static readonly IReadOnlyList<FetchOption> Options =
    [
        new("--sandbox", "DIR", "sandbox folder to bring up to date", true, null, (r, text) => r.Sandbox = OptionValues.NonEmpty(text)),
        new("--host", "URL", "host content-server address", true, null, (r, text) => r.Host = OptionValues.HttpAddress(text)),
        new("--fallback", "URL", "fallback content-server address", false, null, (r, text) => r.Fallback = OptionValues.HttpAddress(text)),
        new("--content-version", "V", "content-version folder on the servers", true, null, (r, text) => r.ContentVersion = ContentCommands.SafeName(text, "Content version")),
        new("--package", "NAME", "package name", false, "DefaultPackage", (r, text) => r.Package = ContentCommands.SafeName(text, "Package name")),
        new("--builtin", "DIR", "folder of the built-in packages", false, null, (r, text) => r.Builtin = OptionValues.NonEmpty(text)),
        new("--trusted-key", "FILE", "public key the manifest must be signed with (NAME.pub from keygen)", true, null, (r, text) => r.TrustedKey = ContentCommands.PublicKeyFile(text)),
        new("--concurrency", "N", "downloads at a time", false, "8", (r, text) => r.Concurrency = OptionValues.WholeNumber(1, 256)(text)),
        new("--retries", "N", "further attempts of a failed file", false, "3", (r, text) => r.Retries = OptionValues.WholeNumber(0, 100)(text)),
        new("--timeout", "SECONDS", "time a request may wait for an answer or for its next bytes", false, "30", (r, text) => r.TimeoutSeconds = OptionValues.WholeNumber(1, 3600)(text)),
    ];

    /// <summary>A request holding every option's default.</summary>
    public FetchRequest()
    {
        foreach (var option in Options)
        {
            if (option.Default is { } text)
            {
                option.Read(this, text);
            }
        }
    }

    public string Sandbox { get; set; } = string.Empty;

    public string Host { get; set; } = string.Empty;

    public string? Fallback { get; set; }

    public string ContentVersion { get; set; } = string.Empty;

    public string Package { get; set; } = string.Empty;

    public string? Builtin { get; set; }

    /// <summary>The path of the public key file, checked to hold one.</summary>
    public string TrustedKey { get; set; } = string.Empty;

    public int Concurrency { get; set; }

    public int Retries { get; set; }

    /// <summary>Applies to every request: version, manifest and each file.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>
    /// Reads <c>fetch --name value ...</c> when it has the plain form the full parser would accept as it stands:
    /// each token after the command a fetch option, given once, followed by a value that is no option, no
    /// response file, no help alias ("/?", "/h") and that the option's reader takes; every required option present. Anything else (help,
    /// --name=value, a fault of any kind) gives null, and the full parser reads it and words what is wrong.
    /// </summary>
    public static FetchRequest? TryReadPlain(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count == 0 || args[0] != "fetch" || args.Count % 2 == 0)
        {
            return null;
        }

        var request = new FetchRequest();
        var given = new bool[Options.Count];
        for (var i = 1; i < args.Count; i += 2)
        {
            var index = IndexOf(args[i]);
            var value = args[i + 1];
            if (index < 0 || given[index] || value.StartsWith('-') || value.StartsWith('@') || value is "/?" or "/h")
            {
                return null;
            }

            given[index] = true;
            try
            {
                Options[index].Read(request, value);
            }
            catch (FormatException)
            {
                return null;
            }
        }

        for (var i = 0; i < Options.Count; i++)
        {
            if (Options[i].Required && !given[i])
            {
                return null;
            }
        }

        return request;
    }

    private static int IndexOf(string name)
    {
        for (var i = 0; i < Options.Count; i++)
        {
            if (Options[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }
}
