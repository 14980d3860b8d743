/*
 * Draws hashing progress as one console line that is redrawn in place. Report may be called from
 * several threads at once, so a lock guards the time of the last draw and the flag by which Finish
 * ends the line.
 */
using System.Diagnostics;

namespace GamePlatform.ContentTool;

/// <summary>A one-line bar on a terminal for inputs big enough to take a while; silent when output is redirected.</summary>
internal sealed class ProgressBar
{
    private const long LargeInput = 64L * 1024 * 1024;

    private readonly TextWriter _writer;
    private readonly bool _enabled;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly object _gate = new();
    /// <summary>
    /// Far enough below zero for the first report to pass the 100 ms check.
    /// </summary>
    private long _lastDrawn = -1000;
    private bool _drawn;

    public ProgressBar(TextWriter writer)
    {
        _writer = writer;
        _enabled = !Console.IsErrorRedirected;
    }

    public void Report(long done, long total)
    {
        if (!_enabled || total < LargeInput)
        {
            return;
        }

        lock (_gate)
        {
            var now = _clock.ElapsedMilliseconds;
            // Limits drawing to about ten times a second; a report with done equal to total is
            // drawn regardless.
            if (now - _lastDrawn < 100 && done < total)
            {
                return;
            }

            _lastDrawn = now;
            const int width = 30;
            var fraction = total == 0 ? 1 : (double)done / total;
            var filled = (int)(fraction * width);
            _writer.Write($"\rhashing [{new string('#', filled)}{new string('.', width - filled)}] {fraction * 100,5:0.0}% {done / 1048576} of {total / 1048576} MB");
            _drawn = true;
        }
    }

    public void Finish()
    {
        lock (_gate)
        {
            if (_drawn)
            {
                _writer.WriteLine();
                _drawn = false;
            }
        }
    }
}
