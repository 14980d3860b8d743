using GamePlatform.Engine;
using GamePlatform.JavaBridge;
using GamePlatform.JavaDesktop.Android;

namespace GamePlatform.JavaDesktop.LoginSdk;

/// <summary>
/// The one-click login SDK's singleton on the desktop. Every call is journalled; listeners are called from
/// the SDK's own thread after <see cref="LoginSdkScript.CallbackDelay"/>. <c>onePass</c> opens the login page
/// in the engine's window; <c>quitActivity</c> closes it (from any thread). Tokens, numbers and the business
/// identifier never reach a log.
/// </summary>
[JavaName("com.netease.nis.quicklogin.QuickLogin")]
public sealed class LoginSdk
{
    public const string JavaName = "com.netease.nis.quicklogin.QuickLogin";
    internal const string TokenListenerName = "com.netease.nis.quicklogin.listener.QuickLoginTokenListener";
    internal const string NumberListenerName = "com.netease.nis.quicklogin.listener.QuickLoginPreMobileListener";

    private static readonly object _gate = new();
    private static LoginSdk? _instance;
    private static readonly SdkThread _thread = new();

    private readonly object _stateGate = new();
    private Context? _context;
    private string? _businessId;
    private PageConfig? _config;
    private LoginPage? _page;

    private LoginSdk()
    {
    }

    /// <summary>What the SDK answers; kept across <see cref="Reset"/> only when the caller keeps the object.</summary>
    public static LoginSdkScript Script { get; private set; } = new();

    /// <summary>The singleton, or null before the first <c>getInstance</c>.</summary>
    public static LoginSdk? Current
    {
        get
        {
            lock (_gate)
            {
                return _instance;
            }
        }
    }

    public bool IsInitialised => _context is not null;

    public bool DebugMode { get; private set; }

    public int PrefetchTimeout { get; private set; }

    /// <summary>The page configuration set last, or null.</summary>
    public PageConfig? Config => _config;

    /// <summary>Listener calls waiting on the SDK's thread for their time, or running now.</summary>
    public static int PendingCallbacks => _thread.Pending;

    /// <summary>The login page while it is open.</summary>
    public LoginPage? Page => _page is { IsOpen: true } page ? page : null;

    /// <summary>
    /// Drops the singleton (closing its page), the script and the listener calls not made yet, as a new run
    /// would start; the journal is cleared separately.
    /// </summary>
    public static void Reset()
    {
        _thread.Clear();
        LoginSdk? old;
        lock (_gate)
        {
            old = _instance;
            _instance = null;
            Script = new LoginSdkScript();
        }
        old?._page?.Close();
    }

    public static LoginSdk getInstance()
    {
        LoginSdkJournal.Add(JavaName, nameof(getInstance));
        lock (_gate)
        {
            return _instance ??= new LoginSdk();
        }
    }

    public void init(Context? context, string? businessId)
    {
        LoginSdkJournal.Add(JavaName, nameof(init), context, businessId);
        if (context is null)
        {
            throw new JavaException(JavaException.NullPointer, "context is null");
        }
        lock (_stateGate)
        {
            _context = context.getApplicationContext();
            _businessId = businessId;
        }
    }

    public void setDebugMode(bool debug)
    {
        LoginSdkJournal.Add(JavaName, nameof(setDebugMode), debug);
        DebugMode = debug;
    }

    public void setPrefetchNumberTimeout(int timeout)
    {
        LoginSdkJournal.Add(JavaName, nameof(setPrefetchNumberTimeout), timeout);
        PrefetchTimeout = timeout;
    }

    public int checkNetWork(Context? context)
    {
        LoginSdkJournal.Add(JavaName, nameof(checkNetWork), context);
        return Script.NetworkCheckResult;
    }

    public void setUnifyUiConfig(PageConfig? config)
    {
        LoginSdkJournal.Add(JavaName, nameof(setUnifyUiConfig), config);
        _config = config;
    }

    public void prefetchMobileNumber(INumberListener? listener)
    {
        LoginSdkJournal.Add(JavaName, nameof(prefetchMobileNumber), listener);
        if (listener is null)
        {
            throw new JavaException(JavaException.NullPointer, "listener is null");
        }
        var script = Script;
        var token = Credentials.Token();
        if (!IsInitialised || string.IsNullOrEmpty(_businessId))
        {
            Later(() => NumberError(listener, null, LoginSdkErrors.NotInitialised, "init was not called with a business id"));
        }
        else if (script.PrefetchError is { } error)
        {
            Later(() => NumberError(listener, token, error.Code, error.Message));
        }
        else if (PrefetchTimeout > 0 && script.CallbackDelay.TotalMilliseconds > PrefetchTimeout)
        {
            Later(() => NumberError(listener, token, LoginSdkErrors.PrefetchTimeout, "pre-fetch timed out"), TimeSpan.FromMilliseconds(PrefetchTimeout));
        }
        else
        {
            Later(() =>
            {
                LoginSdkJournal.Add(NumberListenerName, nameof(INumberListener.onGetMobileNumberSuccess), token, Credentials.MaskedNumber);
                listener.onGetMobileNumberSuccess(token, Credentials.MaskedNumber);
            });
        }
    }

    public void onePass(ITokenListener? listener)
    {
        LoginSdkJournal.Add(JavaName, nameof(onePass), listener);
        if (listener is null)
        {
            throw new JavaException(JavaException.NullPointer, "listener is null");
        }
        if (!IsInitialised)
        {
            Later(() => TokenError(listener, null, LoginSdkErrors.NotInitialised, "init was not called"));
            return;
        }
        var engine = EngineCore.Current;
        if (engine is null)
        {
            Later(() => TokenError(listener, null, LoginSdkErrors.NoWindow, "there is no window to show the login page in"));
            return;
        }
        var config = _config ?? PageConfig.Empty(_context!);
        OnMainThread(engine, () =>
        {
            _page?.Close();
            _page = LoginPage.Open(this, config, listener);
        });
    }

    public void quitActivity()
    {
        LoginSdkJournal.Add(JavaName, nameof(quitActivity));
        var engine = EngineCore.Current;
        if (engine is not null)
        {
            OnMainThread(engine, () => _page?.Close());
        }
    }

    /// <summary>The login button was pressed with the agreement accepted: a token and an access code go to the listener.</summary>
    internal void IssueToken(ITokenListener listener)
    {
        var script = Script;
        if (script.LoginError is { } error)
        {
            Later(() => TokenError(listener, Credentials.Token(), error.Code, error.Message));
            return;
        }
        var token = Credentials.Token();
        var accessCode = Credentials.AccessCode();
        Later(() =>
        {
            LoginSdkJournal.Add(TokenListenerName, nameof(ITokenListener.onGetTokenSuccess), token, accessCode);
            listener.onGetTokenSuccess(token, accessCode);
        });
    }

    internal void Cancelled(ITokenListener listener)
        => Later(() =>
        {
            LoginSdkJournal.Add(TokenListenerName, nameof(ITokenListener.onCancelGetToken));
            listener.onCancelGetToken();
        });

    /// <summary>Runs a listener call on the SDK's thread after the script's delay.</summary>
    internal static void Later(Action call, TimeSpan? delay = null) => _thread.Run(delay ?? Script.CallbackDelay, call);

    private static void NumberError(INumberListener listener, string? token, int code, string message)
    {
        LoginSdkJournal.Add(NumberListenerName, nameof(INumberListener.onGetMobileNumberError), token, code, message);
        listener.onGetMobileNumberError(token, code, message);
    }

    private static void TokenError(ITokenListener listener, string? token, int code, string message)
    {
        LoginSdkJournal.Add(TokenListenerName, nameof(ITokenListener.onGetTokenError), token, code, message);
        listener.onGetTokenError(token, code, message);
    }

    private static void OnMainThread(EngineCore engine, Action action)
    {
        if (engine.Scheduler.IsMainThread)
        {
            action();
        }
        else
        {
            engine.Post(action);
        }
    }
}
