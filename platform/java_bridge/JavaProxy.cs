using GamePlatform.JavaBridge.Internal;

namespace GamePlatform.JavaBridge;

/// <summary>
/// A C# implementation of a Java interface. Passed to a Java method, it becomes an object implementing the
/// interface named by <see cref="InterfaceName"/>; each call the Java side makes on it runs the public C#
/// method of the same name whose parameters have the same Java types (Java objects arrive as
/// <see cref="JavaObject"/>). A call for which there is no such method fails on the Java side with a
/// <see cref="JavaBridgeException"/>. Calls may come on any thread the Java side uses.
/// </summary>
public abstract class JavaProxy
{
    private readonly object _gate = new();
    private object? _javaObject;

    protected JavaProxy(string interfaceName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(interfaceName);
        InterfaceName = interfaceName;
    }

    public string InterfaceName { get; }

    // One Java object per proxy, made the first time the proxy is handed to the Java side.
    internal object JavaObject(string className, string member)
    {
        lock (_gate)
        {
            return _javaObject ??= ProxyDispatch.Create(this, className, member);
        }
    }
}
