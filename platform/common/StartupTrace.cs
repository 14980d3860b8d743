using System.Diagnostics;
using System.Globalization;

namespace GamePlatform.Common;

/// <summary>
/// With GAME_LAUNCHER_TRACE_START=1, logs how long after the process started each step of
/// the start path ended, to find what holds the first frame back. Off, a mark costs one field read.
/// </summary>
public static class StartupTrace
{
    public const string Variable = "GAME_LAUNCHER_TRACE_START";

    private static readonly bool Enabled = Environment.GetEnvironmentVariable(Variable) == "1";
    private static readonly DateTime ProcessStart = Enabled ? Process.GetCurrentProcess().StartTime : default;

    public static void Mark(string step)
    {
        if (!Enabled)
        {
            return;
        }
        var ms = (DateTime.Now - ProcessStart).TotalMilliseconds;
        // Methods compiled at run time so far (all threads) show what ahead-of-time compilation left out.
        var jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
        var jitMs = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
        GamePlatform.Framework.Log.Info(string.Create(CultureInfo.InvariantCulture, $"[start] {ms,7:0.0} ms  {step}  (compiled so far: {jitted} methods, {jitMs:0.0} ms)"));
    }
}
