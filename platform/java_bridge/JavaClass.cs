using GamePlatform.JavaBridge.Internal;

namespace GamePlatform.JavaBridge;

/// <summary>
/// A Java class by name: its static methods and fields. The class is looked up on each use, so a class the
/// Java side lacks is reported by the first call as a <see cref="JavaBridgeException"/> naming that call.
/// </summary>
public sealed class JavaClass
{
    public JavaClass(string className)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        ClassName = className;
    }

    public string ClassName { get; }

    public T CallStatic<T>(string method, params object?[] args)
        => Members.Convert<T>(ClassName, method, Members.InvokeStatic(ClassName, method, args, typeof(T)));

    public void CallStatic(string method, params object?[] args) => Members.InvokeStatic(ClassName, method, args, null);

    public T GetStatic<T>(string field) => Members.Convert<T>(ClassName, field, Members.GetField(ClassName, null, field, typeof(T)));

    public void SetStatic<T>(string field, T value) => Members.SetField(ClassName, null, field, typeof(T), value);

    public override string ToString() => ClassName;
}
