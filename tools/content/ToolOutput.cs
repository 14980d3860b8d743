namespace GamePlatform.ContentTool;

/// <summary>The content tool's output: results on standard output; faults, warnings and progress on standard error.</summary>
internal static class ToolOutput
{
    public static TextWriter Out => Console.Out;

    public static TextWriter Error => Console.Error;

    public static void Line(string text) => Console.Out.WriteLine(text);

    public static void ErrorLine(string text) => Console.Error.WriteLine(text);
}
