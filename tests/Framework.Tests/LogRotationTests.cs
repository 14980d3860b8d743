/*
 * Tests log rotation at two levels: directly on a `RotatingLogFile` with small limits, and through
 * `FrameworkStartup`, which has to pass the limits from the settings file on to the application's
 * log. In both, the current file keeps its name and older ones move to numbered paths, where a
 * higher number is older.
 */
using GamePlatform.Engine;
using GamePlatform.Framework;

namespace Framework.Tests;

/// <summary>The log file stops growing at the size the settings give and keeps the last few files.</summary>
public sealed class LogRotationTests : IDisposable
{
    private readonly FrameworkScope _scope = new();

    public void Dispose()
    {
        // The file is closed before the scope deletes its folder, and the limits are put back
        // because they are static and would reach later tests.
        ConsoleLog.CloseFile();
        ConsoleLog.SetRotation(RotatingLogFile.DefaultMaxBytes, RotatingLogFile.DefaultKeptFiles);
        _scope.Dispose();
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void A_full_file_moves_aside_the_oldest_goes_and_what_is_kept_is_the_last_lines_in_order(int kept)
    {
        var path = _scope.PathOf("logs/log.txt");
        // A line is 10 characters but 14 bytes in UTF-8, before its line end. Sixty lines come to
        // at least 840 bytes, enough to fill a 200-byte file several times, and counting
        // characters instead of bytes would overrun the limit.
        var lines = Enumerable.Range(0, 60).Select(i => $"line {i:D2} 下载").ToArray();
        using (var file = new RotatingLogFile(path) { MaxBytes = 200, KeptFiles = kept })
        {
            foreach (var line in lines)
            {
                file.WriteLine(line);
            }
        }

        // Lists the files from oldest to newest: with two kept, number 2, number 1, then the
        // current path. With none kept, only the current path remains.
        var files = Enumerable.Range(1, kept).Reverse().Select(n => RotatingLogFile.RotatedPath(path, n)).Append(path).ToList();
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 200));
        var read = files.SelectMany(File.ReadAllLines).ToArray();
        // What was read must equal the tail of what was written, so a lost, split or reordered
        // line fails.
        Assert.Equal(lines[^read.Length..], read);
        // The tail check alone would pass if almost nothing were kept; this asks for at least 15
        // lines with two kept files and 5 with none.
        Assert.True(read.Length >= (kept + 1) * 5, $"only {read.Length} lines kept");
        Assert.False(File.Exists(RotatingLogFile.RotatedPath(path, kept + 1)));
    }

    [Fact]
    public void The_settings_set_the_rotation_of_the_app_log_file()
    {
        var settings = _scope.PathOf("settings.json");
        File.WriteAllText(settings, """{ "PlayMode": "Offline", "Log": { "MaxFileBytes": 1000, "KeptFiles": 1 } }""");
        var resources = _scope.PathOf("resources");
        Directory.CreateDirectory(Path.Combine(resources, "scenes"));
        File.WriteAllText(Path.Combine(resources, "scenes", "Launch" + BuiltinResources.TemplateExtension), """
            { "name": "Launch", "children": [ { "name": "Framework", "components": [
              { "type": "GamePlatform.Framework.ProcedureSetting", "ProcedureTypeNames": [], "EntranceTypeName": "" } ] } ] }
            """);
        using var host = new HeadlessHost(new EngineOptions { DataPath = _scope.PathOf("data"), ResourcesPath = resources });
        var log = Path.Combine(host.Engine.DataPath, "log.txt");
        try
        {
            FrameworkStartup.Run(["--settings", settings], host.Engine);
        }
        catch (FrameworkException)
        {
            // The settings are in force before the procedures are read; whether an empty list starts is beside the point.
        }

        // A hundred lines exceed the 1000 bytes one file may hold, so a rotated file has to exist,
        // and `KeptFiles` of 1 rules out a second.
        for (var i = 0; i < 100; i++)
        {
            Log.Info("line " + i);
        }

        Assert.InRange(new FileInfo(log).Length, 1, 1000);
        Assert.True(File.Exists(RotatingLogFile.RotatedPath(log, 1)));
        Assert.False(File.Exists(RotatingLogFile.RotatedPath(log, 2)));
    }
}
