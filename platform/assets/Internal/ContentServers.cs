/*
 * Checks the server settings of one package and turns them into ready folder addresses. The
 * constructor does the work: it gathers complaints about the addresses and the version into one
 * text, and appends the package path to each server only when there are none. Callers run
 * ThrowIfUnusable first, then go through Folders in order and build each request address with
 * FileUri. Nothing changes after construction.
 */
namespace GamePlatform.Assets;

/// <summary>
/// Where a package's files are on the content servers: server address, platform folder, package name, content
/// version, file name, each a separate segment. Taken once, when the package is initialised.
/// </summary>
internal sealed class ContentServers
{
    private readonly List<(string Label, Uri Base)> _servers = new();
    private readonly string? _problem;

    public ContentServers(string? host, string? fallback, string platformFolder, string package, string? contentVersion)
    {
        var problems = new List<string>();
        Add("host", host, problems);
        // A fallback that differs from the host only by trailing slashes is dropped, so a failed
        // request is not repeated at the same place.
        if (!string.IsNullOrWhiteSpace(fallback) && !string.Equals(fallback?.TrimEnd('/'), host?.TrimEnd('/'), StringComparison.Ordinal))
        {
            Add("fallback", fallback, problems);
        }

        if (string.IsNullOrEmpty(contentVersion))
        {
            problems.Add("no content version is set");
        }
        else if (!ContentNames.IsSafeName(contentVersion))
        {
            problems.Add($"the content version '{ContentNames.Printable(contentVersion)}' is not a safe name");
        }

        if (_servers.Count == 0 && problems.Count == 0)
        {
            problems.Add("no content-server address is set");
        }

        // One complaint makes the whole object unusable, even if the other address is good.
        // Folders then still holds the bare addresses, so use it only while Problem is null.
        _problem = problems.Count == 0 ? null : string.Join("; ", problems);
        if (_problem == null)
        {
            var prefix = ContentNames.RequireSafeName(platformFolder, "Platform folder") + "/" + package + "/" + contentVersion + "/";
            for (var i = 0; i < _servers.Count; i++)
            {
                // Both parts end in a slash, so the base /cdn/ and the prefix win/main/v1/ give
                // /cdn/win/main/v1/.
                _servers[i] = (_servers[i].Label, new Uri(_servers[i].Base, prefix));
            }
        }
    }

    /// <summary>Why requests cannot be made (a bad address, no content version), or null.</summary>
    public string? Problem => _problem;

    /// <summary>The content-version folder on each server, host first.</summary>
    public IReadOnlyList<(string Label, Uri Base)> Folders => _servers;

    public void ThrowIfUnusable()
    {
        if (_problem != null)
        {
            throw new ContentDownloadException("Cannot reach the content servers: " + _problem + ".", retryable: false);
        }
    }

    public static Uri FileUri(Uri folder, string fileName, string? query = null)
        => new(folder, query == null ? fileName : fileName + "?" + query);

    private void Add(string label, string? address, List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            return;
        }

        var text = address.Trim();
        // Resolving a relative address replaces whatever follows the last slash: without this,
        // /cdn would lose its cdn segment.
        if (!text.EndsWith('/'))
        {
            text += "/";
        }

        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            problems.Add($"the {label} content-server address '{ContentNames.Printable(address)}' is not an http(s) address");
            return;
        }

        _servers.Add((label, uri));
    }
}
