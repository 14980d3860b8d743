using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using GamePlatform.Common;
using Raylib_cs;

namespace GamePlatform.Engine;

/// <summary>
/// Opening a window (display connection, GL context, driver start) takes longer than anything else on the way
/// to the first frame, and needs nothing of the engine. It runs on a thread of its own while the caller reads
/// its settings and builds the first scene; the GL context is then moved to the thread that draws. The opening
/// thread stays until the window closes and closes it itself, with the context back on it, so that the window
/// library tears down the context it made. Where the context cannot be moved, the window is closed there and
/// opened again on the drawing thread.
/// </summary>
internal sealed class WindowOpening
{
    private const ConfigFlags Flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;

    private static WindowOpening? _early;

    private readonly TaskCompletionSource<GlContext?> _opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _closeAsked = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Thread? _thread;
    private readonly int _width;
    private readonly int _height;
    private readonly string _title;
    private readonly bool _moveContext;
    private bool _finished;
    private int _askedWidth = -1;
    private int _askedHeight = -1;
    private string? _askedTitle;

    private WindowOpening(int width, int height, string title, bool moveContext = true)
    {
        _width = width;
        _height = height;
        _title = title;
        _moveContext = moveContext;
    }

    /// <summary>Starts opening the window the application will ask for, before anything else is ready.</summary>
    public static void BeginEarly(int width, int height, string title)
    {
        var opening = new WindowOpening(width, height, title);
        if (Interlocked.CompareExchange(ref _early, opening, null) is null)
        {
            opening.Start();
        }
    }

    /// <summary>Closes a window begun early that no host took (a usage error, help, a headless run).</summary>
    public static void AbandonEarly() => Interlocked.Exchange(ref _early, null)?.Close();

    /// <summary>
    /// The window begun early, or a new opening. Without <paramref name="moveContext"/> the context is treated
    /// as one that cannot be moved (the window is opened again on the drawing thread).
    /// </summary>
    public static WindowOpening TakeOrBegin(int width, int height, string title, bool moveContext = true)
    {
        if (moveContext && Interlocked.Exchange(ref _early, null) is { } early)
        {
            early.Resize(width, height, title);
            return early;
        }
        var opening = new WindowOpening(width, height, title, moveContext);
        opening.Start();
        return opening;
    }

    private void Start()
    {
        // A thread of its own: it blocks in the driver for a good part of a second.
        _thread = new Thread(Open) { IsBackground = true, Name = "window opening" };
        _thread.Start();
    }

    private void Open()
    {
        try
        {
            StartupTrace.Mark("window opening begun (its own thread)");
            if (!InitWindow(_width, _height, _title))
            {
                _opened.SetException(NotOpened());
                return;
            }
            StartupTrace.Mark("window opened (its own thread)");
            var context = _moveContext ? GlContext.ReleaseCurrent() : null;
            if (context is null)
            {
                Raylib.CloseWindow();
                _opened.SetResult(null);
                return;
            }
            _opened.SetResult(context);
            _closeAsked.Task.GetAwaiter().GetResult();
            context.MakeCurrent();
            Raylib.CloseWindow();
        }
        catch (Exception ex)
        {
            // Once the window is handed over, a failure can only come from closing it; the process goes on.
            if (!_opened.TrySetException(ex))
            {
                ConsoleLog.LogException(ex, "closing the window");
            }
        }
    }

    // A host that asks for another size or title than the early opening gets it once the window is there.
    private void Resize(int width, int height, string title)
    {
        if (width != _width || height != _height)
        {
            (_askedWidth, _askedHeight) = (width, height);
        }
        if (title != _title)
        {
            _askedTitle = title;
        }
    }

    /// <summary>Waits for the window and makes its GL context current on the calling thread.</summary>
    public void Finish()
    {
        if (_finished)
        {
            return;
        }
        var context = _opened.Task.GetAwaiter().GetResult();
        if (context is null)
        {
            if (!InitWindow(_askedWidth > 0 ? _askedWidth : _width, _askedHeight > 0 ? _askedHeight : _height, _askedTitle ?? _title))
            {
                throw NotOpened();
            }
        }
        else
        {
            context.MakeCurrent();
            if (_askedWidth > 0)
            {
                Raylib.SetWindowSize(_askedWidth, _askedHeight);
            }
            if (_askedTitle is not null)
            {
                Raylib.SetWindowTitle(_askedTitle);
            }
        }
        _finished = true;
    }

    /// <summary>
    /// Closes the window once it is open (call it on the drawing thread, after the host's own GPU resources are
    /// freed); an opening that failed leaves nothing to close.
    /// </summary>
    public void Close()
    {
        var opened = _opened.Task;
        ((IAsyncResult)opened).AsyncWaitHandle.WaitOne();
        if (!opened.IsCompletedSuccessfully)
        {
            return;
        }
        if (opened.GetAwaiter().GetResult() is not { } context)
        {
            // Closed on the opening thread; opened again here if it was taken.
            if (_finished)
            {
                Raylib.CloseWindow();
                _finished = false;
            }
            return;
        }
        if (_finished)
        {
            context.Release();
            _finished = false;
        }
        _closeAsked.TrySetResult();
        _thread?.Join();
    }

    private static bool InitWindow(int width, int height, string title)
    {
        // The window library ends the process when it finds no display: look first.
        if (Display.Fault() is { } fault)
        {
            throw new InvalidOperationException("the window could not be opened: " + fault);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        LibraryLog.Install();
        LibraryLog.LastWarning = null;
        Raylib.SetConfigFlags(Flags);
        Raylib.InitWindow(width, height, title);
        return Raylib.IsWindowReady();
    }

    // The window library's own words for the failure, where it gave any.
    private static InvalidOperationException NotOpened() => new(LibraryLog.LastWarning is { } reason
        ? "the window could not be opened: " + reason
        : "the window could not be opened (is a display available?)");

    /// <summary>The window library's warnings, into the engine's log; the last one is kept to explain a failure.</summary>
    private static unsafe class LibraryLog
    {
        private static int _installed;

        public static volatile string? LastWarning;

        public static void Install()
        {
            if (Interlocked.Exchange(ref _installed, 1) == 0)
            {
                Raylib.SetTraceLogCallback(&OnMessage);
            }
        }

        [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
        private static void OnMessage(int level, sbyte* text, sbyte* args)
        {
            if (level < (int)TraceLogLevel.Warning)
            {
                return;
            }
            try
            {
                var message = Logging.GetLogMessage((nint)text, (nint)args);
                LastWarning ??= message;
                ConsoleLog.LogWarning(message);
            }
            catch (Exception)
            {
                // Nothing may leave a callback from native code (that would end the process): the message is lost.
            }
        }
    }

    /// <summary>Whether the X display the window would open on takes connections.</summary>
    private static class Display
    {
        public static string? Fault()
        {
            if (!OperatingSystem.IsLinux())
            {
                return null;
            }
            var name = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(name))
            {
                return "no display (DISPLAY is not set)";
            }
            // [host]:number[.screen]; a form not known here is left to the window library.
            var colon = name.LastIndexOf(':');
            var numberText = colon < 0 ? string.Empty : name[(colon + 1)..].Split('.')[0];
            if (!int.TryParse(numberText, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            {
                return null;
            }
            var host = name[..colon];
            try
            {
                if (host.Length == 0 || host == "unix")
                {
                    var path = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
                    using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                    // The server listens on the abstract name as well as the file; either will do.
                    socket.Connect(new UnixDomainSocketEndPoint(File.Exists(path) ? path : "\0" + path));
                }
                else
                {
                    using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                    using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                    socket.ConnectAsync(new DnsEndPoint(host, 6000 + number), deadline.Token).AsTask().GetAwaiter().GetResult();
                }
                return null;
            }
            catch (Exception ex) when (ex is SocketException or OperationCanceledException or IOException)
            {
                return "the display '" + name + "' could not be reached";
            }
        }
    }

    /// <summary>A GLX context with its display and drawable, released from the thread that made it.</summary>
    private sealed unsafe class GlContext
    {
        private static readonly string[] Libraries = ["libGLX.so.0", "libGL.so.1"];

        private readonly delegate* unmanaged<nint, nuint, nint, int> _makeCurrent;
        private readonly nint _display;
        private readonly nuint _drawable;
        private readonly nint _context;

        private GlContext(delegate* unmanaged<nint, nuint, nint, int> makeCurrent, nint display, nuint drawable, nint context)
        {
            _makeCurrent = makeCurrent;
            _display = display;
            _drawable = drawable;
            _context = context;
        }

        /// <summary>The calling thread's context, no longer current on it; null where it cannot be moved.</summary>
        public static GlContext? ReleaseCurrent()
        {
            if (!OperatingSystem.IsLinux())
            {
                return null;
            }
            foreach (var name in Libraries)
            {
                if (!NativeLibrary.TryLoad(name, out var library))
                {
                    continue;
                }
                if (!NativeLibrary.TryGetExport(library, "glXGetCurrentContext", out var getContext)
                    || !NativeLibrary.TryGetExport(library, "glXGetCurrentDisplay", out var getDisplay)
                    || !NativeLibrary.TryGetExport(library, "glXGetCurrentDrawable", out var getDrawable)
                    || !NativeLibrary.TryGetExport(library, "glXMakeCurrent", out var makeCurrentExport))
                {
                    continue;
                }
                var context = ((delegate* unmanaged<nint>)getContext)();
                if (context == 0)
                {
                    // Not a GLX context (or another library's): leave it where it is.
                    continue;
                }
                var display = ((delegate* unmanaged<nint>)getDisplay)();
                var drawable = ((delegate* unmanaged<nuint>)getDrawable)();
                var makeCurrent = (delegate* unmanaged<nint, nuint, nint, int>)makeCurrentExport;
                if (makeCurrent(display, 0, 0) == 0)
                {
                    return null;
                }
                return new GlContext(makeCurrent, display, drawable, context);
            }
            return null;
        }

        public void Release() => _ = _makeCurrent(_display, 0, 0);

        public void MakeCurrent()
        {
            if (_makeCurrent(_display, _drawable, _context) == 0)
            {
                throw new InvalidOperationException("the window's drawing context could not be taken over by the drawing thread");
            }
        }
    }
}
