/*
 * Puts a pipe, a folder or a plain file at a path the app uses under its data folder, then starts
 * the real app and checks that it still ends normally. Each theory row gives the relative path,
 * the kind of obstacle and the text expected in the app's combined output. The obstacle must exist
 * before the app starts, because the refusal under test happens during start-up. The temp folder
 * belongs to the test instance and goes away with it.
 */
using System.Diagnostics;
using Tests.Fixtures;

namespace App.Tests;

/// <summary>
/// A pipe or a folder where the app expects one of its data files, or a file where it expects the sandbox
/// folder: start-up goes on (bounded: a pipe once held it for ever) and a Warning names the path.
/// </summary>
public sealed class DataFileTests : IDisposable
{
    private readonly TempFolder _temp = new("app-data-tests");

    private string Dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("PlayerSettings.json", "pipe", "is a pipe, not a file")]
    [InlineData("PlayerSettings.json", "folder", "is a folder, not a file")]
    [InlineData("log.txt", "pipe", "log file not opened: '{path}' is a pipe, not a file")]
    [InlineData("log.txt", "folder", "log file not opened: '{path}' is a folder, not a file")]
    [InlineData("Sandbox/DefaultPackage/PackageVersion", "pipe", "'{path}' is a pipe, not a file; the built-in package is used instead")]
    [InlineData("Sandbox/DefaultPackage/PackageVersion", "folder", "'{path}' is a folder, not a file; the built-in package is used instead")]
    [InlineData("Sandbox/DefaultPackage/Manifests/DefaultPackage_v9.manifest", "pipe", "unusable: '{path}' is a pipe, not a file")]
    [InlineData("Sandbox/DefaultPackage/Manifests/DefaultPackage_v9.manifest", "folder", "unusable: '{path}' is a folder, not a file")]
    [InlineData("Sandbox", "file", "'{path}' is a file, not a folder")]
    public void Start_up_refuses_what_is_not_the_file_it_expects_and_goes_on(string relative, string kind, string expected)
    {
        // The pipe rows need the mkfifo command, so on other systems the test returns early and
        // passes without starting the app.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var data = Path.Combine(Dir, "data");
        var path = Path.Combine(data, relative);
        // Only the parent is created, so the last part of the path stays free for the obstacle.
        // For "Sandbox" the parent is the data folder itself.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (relative.EndsWith(".manifest", StringComparison.Ordinal))
        {
            // The saved version names the manifest that stands in the way.
            File.WriteAllText(Path.Combine(data, "Sandbox", "DefaultPackage", "PackageVersion"), "v9");
        }

        switch (kind)
        {
            case "pipe":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                    // Without this check a failed mkfifo would leave nothing at the path, and the
                    // app would be started without its obstacle.
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                File.WriteAllText(path, "not a folder");
                break;
        }

        var result = AppProcess.Run(["--headless", "--frames", "150", "--data-dir", data, "--play-mode", "Host", "--update-data", "off",
            "--host-server", "http://127.0.0.1:9/cdn"], timeoutSeconds: 60);

        Assert.True(result.ExitCode == 0, result.Error + result.Output);
        // Rows with {path} also pin the full path in the message; the two PlayerSettings.json rows
        // check only the reason. Both streams are searched, so it does not matter which one
        // carries the warning.
        Assert.Contains(expected.Replace("{path}", path, StringComparison.Ordinal), result.Output + result.Error, StringComparison.Ordinal);
    }
}
