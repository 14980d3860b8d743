namespace GameApplication;

/// <summary>
/// The launcher's own words to the person who started it (help, usage faults, the one-line reason it stopped).
/// Everything else goes through the log.
/// </summary>
internal static class AppOutput
{
    public static TextWriter Out => Console.Out;

    public static TextWriter Error => Console.Error;
}
