using System.Diagnostics;

/// <summary>What the benchmarks share: running themselves in a fresh process, and finding another program's build.</summary>
internal static class BenchProcess
{
    /// <summary>Runs this benchmark again in a process of its own with <paramref name="arguments"/>; its standard output.</summary>
    public static string RunSelf(params string[] arguments)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(typeof(BenchProcess).Assembly.Location);
        }

        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    /// <summary>Another project's build output: in the artifacts layout (BUILD_SLOT) beside this one, or in this folder.</summary>
    public static string FindBuildOutput(string project, string file)
    {
        var here = AppContext.BaseDirectory;
        var configuration = new DirectoryInfo(here).Name;
        foreach (var candidate in new[] { Path.Combine(here, "..", "..", project, configuration, file), Path.Combine(here, file) })
        {
            if (File.Exists(candidate))
            {
                return Path.GetFullPath(candidate);
            }
        }

        throw new FileNotFoundException($"{file} not found; build the benchmark with BUILD_SLOT set (artifacts layout), or name the program's path");
    }
}
