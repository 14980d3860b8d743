using System.Collections.Concurrent;

namespace GamePlatform.Assets;

/// <summary>
/// For each file of the active manifest, whether the sandbox or the built-in package holds it, kept in step with
/// the cache as files arrive and go. Worked out on a worker when a manifest becomes active, so that creating a
/// downloader on the main thread is one pass over two arrays, with no look-ups and no disk access.
/// </summary>
internal sealed class CacheFlags
{
    private const byte Missing = 0;
    private const byte Cached = 1;
    private const byte Builtin = 2;

    private readonly PackageManifest _manifest;
    private readonly byte[] _state;
    private readonly long[] _sizes;

    public CacheFlags(PackageManifest manifest, ConcurrentDictionary<string, long> cache, BuiltinPackage? builtin)
    {
        _manifest = manifest;
        var files = manifest.Files;
        _state = new byte[files.Count];
        _sizes = new long[files.Count];
        for (var i = 0; i < files.Count; i++)
        {
            var file = files[i];
            _sizes[i] = file.Size;
            _state[i] = builtin != null && builtin.Holds(file) ? Builtin
                : cache.TryGetValue(file.Name, out var size) && size == file.Size ? Cached
                : Missing;
        }
    }

    public PackageManifest Manifest => _manifest;

    public void MarkCached(string name)
    {
        if (_manifest.TryGetFileIndex(name, out var index) && Volatile.Read(ref _state[index]) == Missing)
        {
            Volatile.Write(ref _state[index], Cached);
        }
    }

    public void MarkMissing(string name)
    {
        if (_manifest.TryGetFileIndex(name, out var index) && Volatile.Read(ref _state[index]) == Cached)
        {
            Volatile.Write(ref _state[index], Missing);
        }
    }

    public void MarkAllMissing()
    {
        for (var i = 0; i < _state.Length; i++)
        {
            if (Volatile.Read(ref _state[i]) == Cached)
            {
                Volatile.Write(ref _state[i], Missing);
            }
        }
    }

    /// <summary>The files neither the sandbox nor the built-in package holds, in manifest order, and their bytes.</summary>
    public (ManifestFile[] Files, long Bytes) CollectMissing()
    {
        var state = _state;
        var count = 0;
        long bytes = 0;
        for (var i = 0; i < state.Length; i++)
        {
            if (state[i] == Missing)
            {
                count++;
                bytes += _sizes[i];
            }
        }

        var files = new ManifestFile[count];
        var all = _manifest.FileArray;
        for (int i = 0, j = 0; j < count; i++)
        {
            if (state[i] == Missing)
            {
                files[j++] = all[i];
            }
        }

        return (files, bytes);
    }
}
