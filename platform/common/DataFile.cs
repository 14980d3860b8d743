using System.Runtime.InteropServices;

namespace GamePlatform.Common;

/// <summary>
/// What stands where a data file is expected. Opening a pipe or a device in its place would wait for a writer
/// for ever (or read without end), so readers ask first and take such a path as damaged.
/// </summary>
public static class DataFile
{
    private const int CurrentFolder = -100;
    private const uint TypeField = 0x1;
    private const int ModeOffset = 28;

    /// <summary>
    /// Null when <paramref name="path"/> is a regular file or nothing; otherwise a text naming the path and what
    /// is there ("'…' is a folder, not a file").
    /// </summary>
    public static string? Problem(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Directory.Exists(path))
        {
            return "'" + path + "' is a folder, not a file";
        }

        if (!File.Exists(path))
        {
            return null;
        }

        var kind = OperatingSystem.IsLinux() ? LinuxKind(path) : null;
        return kind is null ? null : "'" + path + "' is " + kind + ", not a file";
    }

    /// <summary>The kind of a file that is not regular, from the file's type bits; null for a regular one.</summary>
    private static string? LinuxKind(string path)
    {
        var buffer = new byte[256];
        if (Statx(CurrentFolder, path, 0, TypeField, buffer) != 0)
        {
            // Gone meanwhile or unreadable: opening it reports that in the usual way.
            return null;
        }

        return (BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000) switch
        {
            0x8000 => null,
            0x1000 => "a pipe",
            0x2000 or 0x6000 => "a device",
            0xC000 => "a socket",
            0x4000 => "a folder",
            _ => "not a regular file",
        };
    }

    // statx has one layout on every Linux architecture; its mode field is 16 bits at byte 28.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
