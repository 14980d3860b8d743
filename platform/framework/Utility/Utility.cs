namespace GamePlatform.Framework;

/// <summary>
/// Small helpers the framework and its users share: text formatting, JSON to record, HTTP GET, byte-size texts
/// and path normalisation. Each group is a nested class (<c>Utility.Text</c>, <c>Utility.Json</c>, …).
/// </summary>
public static partial class Utility
{
}
