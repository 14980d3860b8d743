using System.Net;
using GamePlatform.Assets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;

namespace GamePlatform.ContentTool;

/// <summary>
/// A static HTTP server for a content root and update-data documents: plain GET, HEAD and range requests, the
/// same things nginx or a CDN answers. Binds to loopback unless told otherwise.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private ContentServer(WebApplication app, Uri baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>Where the root is served, ending in '/'.</summary>
    public Uri BaseAddress { get; }

    /// <param name="root">The folder served; nothing outside it and no hidden files are reachable.</param>
    /// <param name="port">0 picks a free port.</param>
    /// <param name="bindAddress">The address to listen on; loopback by default.</param>
    /// <param name="configure">Middleware put before the static files (request logs, test faults).</param>
    public static async Task<ContentServer> StartAsync(string root, int port = 0, string bindAddress = "127.0.0.1", Action<IApplicationBuilder>? configure = null)
    {
        var fullRoot = Path.GetFullPath(root);
        if (!Directory.Exists(fullRoot))
        {
            throw new DirectoryNotFoundException($"The content root '{root}' does not exist.");
        }

        if (!IPAddress.TryParse(bindAddress, out var address))
        {
            throw new ArgumentException($"'{bindAddress}' is not an IP address.", nameof(bindAddress));
        }

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = fullRoot });
        builder.WebHost.UseKestrel(options =>
        {
            options.Listen(address, port);
            options.AddServerHeader = false;
        });

        var app = builder.Build();
        configure?.Invoke(app);
        var fileProvider = new PhysicalFileProvider(fullRoot);
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = fileProvider,
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            ContentTypeProvider = new FileExtensionContentTypeProvider(),
            OnPrepareResponse = context => context.Context.Response.Headers.CacheControl = CacheControlFor(context.File.Name),
        });
        app.Run(context =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });

        await app.StartAsync().ConfigureAwait(false);
        var bound = app.Services.GetService(typeof(IServer)) is IServer server
            ? server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            : null;
        var baseAddress = new Uri((bound ?? $"http://{bindAddress}:{port}").TrimEnd('/') + "/");
        return new ContentServer(app, baseAddress);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>The version file changes with every release; everything else is named by version or content.</summary>
    private static string CacheControlFor(string fileName)
    {
        if (fileName.EndsWith(".version", StringComparison.Ordinal))
        {
            return "no-cache";
        }

        var stem = Path.GetFileNameWithoutExtension(fileName);
        return ContentNames.IsSha256Hex(stem) || ContentNames.IsSha256Hex(fileName) || fileName.EndsWith(".manifest", StringComparison.Ordinal)
            || fileName.EndsWith(".hash", StringComparison.Ordinal) || fileName.EndsWith(".sig", StringComparison.Ordinal)
            ? "public, max-age=31536000, immutable"
            : "no-cache";
    }
}
