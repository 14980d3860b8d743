using System.Collections.Concurrent;
using GamePlatform.ContentTool;
using Microsoft.AspNetCore.Builder;

namespace App.Tests;

/// <summary>
/// The sample content built into a content root with both versions of the sample logic (the newest is version
/// 2), signed with the sample development key the app trusts, with an update-data document beside it, served on
/// loopback. Records the paths it was asked for.
/// </summary>
internal sealed class SampleContentRoot : IAsyncDisposable
{
    public const string ContentVersion = "1.0.0";

    private readonly ConcurrentQueue<string> _requests;
    private readonly ContentServer _server;

    private SampleContentRoot(string folder, ContentServer server, ConcurrentQueue<string> requests, string version1, string version2)
    {
        Folder = folder;
        _server = server;
        _requests = requests;
        Version1 = version1;
        Version2 = version2;
    }

    public string Folder { get; }

    public string Version1 { get; }

    public string Version2 { get; }

    /// <summary>"http://127.0.0.1:port", no trailing slash.</summary>
    public string Url => _server.BaseAddress.AbsoluteUri.TrimEnd('/');

    public string UpdateDataUrl => Url + "/UpdateData.json";

    public IReadOnlyList<string> Requests => [.. _requests];

    public static string SampleContent => Path.Combine(AppContext.BaseDirectory, "SampleContent");

    /// <summary>Builds the root in <paramref name="folder"/>; the update data offers the content as a forced update without a prompt.</summary>
    public static async Task<SampleContentRoot> StartAsync(string folder)
    {
        var root = Path.Combine(folder, "root");
        var versions = new List<string>();
        foreach (var logic in new[] { Path.Combine(AppContext.BaseDirectory, "BuiltinLogic", "GameLogic.dll"), Path.Combine(AppContext.BaseDirectory, "GameLogicVersion2", "GameLogic.dll") })
        {
            var built = PackageBuilder.Build(new BuildRequest
            {
                SourceFolder = SampleContent,
                OutputRoot = root,
                Package = "DefaultPackage",
                ContentVersion = ContentVersion,
                SigningKeyPath = Path.Combine(SampleContent, "dev-key", "sample-dev-signing.key"),
                FileOverrides = new Dictionary<string, string>
                {
                    ["GameLogic.dll"] = logic,
                    ["Platform.Tasks.dll"] = Path.Combine(AppContext.BaseDirectory, "Platform.Tasks.dll"),
                },
            });
            versions.Add(built.Version);
        }

        var requests = new ConcurrentQueue<string>();
        var server = await Task.Run(() => ContentServer.StartAsync(root, configure: app => app.Use(async (context, next) =>
        {
            requests.Enqueue(context.Request.Path.Value ?? string.Empty);
            await next();
        })));
        var result = new SampleContentRoot(root, server, requests, versions[0], versions[1]);
        File.WriteAllText(Path.Combine(root, "UpdateData.json"), $$"""
            {
              "CurrentVersion": "{{ContentVersion}}",
              "ApkVersion": 1,
              "UpdateStyle": 1,
              "UpdateNotice": 2,
              "HostServerURL": "{{result.Url}}",
              "FallbackHostServerURL": "{{result.Url}}",
              "PackageServerURL": "{{result.Url}}/apk/game-launcher-{0}.apk",
              "KeFuURL": "{{result.Url}}/kefu.html"
            }
            """);
        return result;
    }

    /// <summary>Requests for files of the package (logic modules, configuration, templates), not versions or manifests.</summary>
    public int FileRequestsSince(int index) =>
        Requests.Skip(index).Count(path => Path.GetFileNameWithoutExtension(path).Length == 64);

    public async ValueTask DisposeAsync() => await _server.DisposeAsync();
}
