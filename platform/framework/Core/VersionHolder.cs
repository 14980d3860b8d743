namespace GamePlatform.Framework;

/// <summary>
/// Keeps the update-data record of this run. The record's type belongs to the game, so it is held as an object
/// with typed access.
/// </summary>
public static class VersionHolder
{
    private static object? _updateData;

    /// <summary>The record stored last, or null.</summary>
    public static object? UpdateData
    {
        get => Volatile.Read(ref _updateData);
        set => Volatile.Write(ref _updateData, value);
    }

    /// <summary>The record as <typeparamref name="T"/>, or null when none or another type is held.</summary>
    public static T? GetUpdateData<T>()
        where T : class => UpdateData as T;

    public static void SetUpdateData<T>(T? data)
        where T : class => UpdateData = data;
}
