using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace GamePlatform.ContentTool;

/// <summary>
/// With CONTENT_TRACE_FETCH=1, <c>content fetch</c> ends with one line on standard error: the milliseconds since
/// the process started at which each step ended, and the methods compiled by then, to find what holds a short
/// fetch back. Off, a mark costs one field read.
/// </summary>
internal static class FetchTrace
{
    public const string Variable = "CONTENT_TRACE_FETCH";

    private static readonly bool Enabled = Environment.GetEnvironmentVariable(Variable) == "1";
    private static readonly List<(DateTime At, string Step, long Compiled)> Marks = [];

    public static void Mark(string step)
    {
        if (Enabled)
        {
            Marks.Add((DateTime.UtcNow, step, System.Runtime.JitInfo.GetCompiledMethodCount()));
        }
    }

    /// <summary>Writes the marks so far; read only after the timed work, since it loads the process code.</summary>
    public static void Write()
    {
        if (!Enabled)
        {
            return;
        }

        var start = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var line = new StringBuilder("[fetch]");
        foreach (var (at, step, compiled) in Marks)
        {
            line.Append(CultureInfo.InvariantCulture, $" {step} {(at - start).TotalMilliseconds:0} ms ({compiled} compiled);");
        }

        ToolOutput.ErrorLine(line.ToString().TrimEnd(';'));
    }
}
