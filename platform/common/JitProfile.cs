using System.Runtime;

namespace GamePlatform.Common;

/// <summary>
/// The runtime's multi-core compilation for a start path: the methods an earlier run compiled, kept in a profile
/// beside the program, are compiled on a spare core ahead of their first call, where the path would otherwise stop
/// to compile each one (what ahead-of-time compilation leaves out, or everything in a build without it). Each run
/// records into a file of its own and publishes it with a rename, so a run never reads a profile another is still
/// writing; a recording a killed run left is swept by a later one. Without a profile, or where the folder cannot
/// be written, the program runs as it would without one. One profile a process.
/// </summary>
public static class JitProfile
{
    private const string Suffix = ".jitprofile";

    private static string? _name;
    private static string? _folder;
    private static string? _shared;
    private static string? _own;

    /// <summary>
    /// Starts replaying and recording the profile of <paramref name="name"/> in <paramref name="folder"/>; call
    /// once, first thing.
    /// </summary>
    public static void Start(string folder, string name)
    {
        try
        {
            var shared = Path.Combine(folder, name + Suffix);
            var own = $"{name}.{Environment.ProcessId}{Suffix}.tmp";
            var ownPath = Path.Combine(folder, own);
            var replay = File.Exists(shared);
            if (replay)
            {
                File.Copy(shared, ownPath, overwrite: true);
            }

            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(own);
            (_name, _folder, _shared, _own) = (name, folder, shared, own);
            if (replay)
            {
                // Read whole when the profile starts; the recording is written to this name again when it stops.
                File.Delete(ownPath);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only a speed-up: the command runs without it.
        }
    }

    /// <summary>Recordings left by runs killed while writing them: older than any write takes.</summary>
    private static void SweepAbandoned(string folder, string name)
    {
        var before = DateTime.UtcNow - TimeSpan.FromMinutes(10);
        foreach (var path in Directory.EnumerateFiles(folder, name + ".*" + Suffix + ".tmp"))
        {
            if (File.GetLastWriteTimeUtc(path) < before)
            {
                AtomicFile.TryDelete(path);
            }
        }
    }

    /// <summary>
    /// Stops the recording: with <paramref name="keep"/> it becomes the profile the next run replays, else it is
    /// thrown away (a run that failed early knows too little of the path). Later calls do nothing; safe from any
    /// thread.
    /// </summary>
    public static void Stop(bool keep)
    {
        if (Interlocked.Exchange(ref _own, null) is not { } own)
        {
            return;
        }

        var ownPath = Path.Combine(_folder!, own);
        try
        {
            ProfileOptimization.StartProfile(null);
            if (keep && File.Exists(ownPath))
            {
                File.Move(ownPath, _shared!, overwrite: true);
                // Here rather than at the start, which is the part of the run the profile is for.
                SweepAbandoned(_folder!, _name!);
            }
            else
            {
                File.Delete(ownPath);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            AtomicFile.TryDelete(ownPath);
        }
    }
}
