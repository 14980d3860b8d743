/*
 * Calls AssetManager.Update over and over on the calling thread so that operations can move on,
 * with Until as the one loop behind the other methods. Run returns a failed operation just like a
 * successful one, so its callers check Status, while Init and UpdateToServerVersion assert it. A
 * package has to go through Init before UpdateToServerVersion.
 */
using System.Diagnostics;

namespace GamePlatform.Assets.Tests;

/// <summary>Plays the frame loop for the manager on the test thread until an operation has ended.</summary>
internal static class Pump
{
    public static T Run<T>(AssetManager manager, T operation, double seconds = 20)
        where T : AssetOperation
    {
        Until(manager, () => operation.IsDone, seconds);
        return operation;
    }

    public static void Until(AssetManager manager, Func<bool> condition, double seconds = 20)
    {
        // The condition is tested before the first Update, so an operation already done returns at
        // once. The limit is looked at only between updates and can't break into an Update that
        // blocks.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException($"Nothing ended within {seconds} s.");
            }

            manager.Update();
            Thread.Sleep(1);
        }
    }

    /// <summary>Initialises the default package and asserts success.</summary>
    public static ContentPackage Init(AssetManager manager, Uri? host = null, Uri? fallback = null, string contentVersion = ContentFixture.ContentVersion)
    {
        var package = manager.GetOrCreatePackage(string.Empty);
        var init = Run(manager, package.InitializeAsync(host?.ToString(), fallback?.ToString(), contentVersion));
        Assert.True(init.Status == OperationStatus.Succeeded, init.Error);
        return package;
    }

    /// <summary>Version request and manifest update to what the server names; asserts success.</summary>
    public static string UpdateToServerVersion(AssetManager manager, ContentPackage package)
    {
        var request = Run(manager, package.RequestPackageVersionAsync(appendTimeTicks: true, timeoutSeconds: 10));
        Assert.True(request.Status == OperationStatus.Succeeded, request.Error);
        // Saving the version here is what lets a later manager on the same sandbox start with it.
        var update = Run(manager, package.UpdateManifestAsync(request.PackageVersion, autoSaveVersion: true, timeoutSeconds: 10));
        Assert.True(update.Status == OperationStatus.Succeeded, update.Error);
        return request.PackageVersion;
    }
}
