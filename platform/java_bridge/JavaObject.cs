using GamePlatform.JavaBridge.Internal;

namespace GamePlatform.JavaBridge;

/// <summary>A Java object: created by class name with constructor arguments, or handed back by a call.</summary>
public sealed class JavaObject
{
    /// <summary>Creates an object of <paramref name="className"/>; the constructor is chosen by the arguments' Java types.</summary>
    public JavaObject(string className, params object?[] ctorArgs)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        Instance = Members.Construct(className, ctorArgs);
        ClassName = className;
    }

    internal JavaObject(object instance)
    {
        Instance = instance;
        ClassName = JavaSide.NameOf(instance);
    }

    /// <summary>The Java class of the object.</summary>
    public string ClassName { get; }

    internal object Instance { get; }

    public T Call<T>(string method, params object?[] args)
        => Members.Convert<T>(ClassName, method, Members.InvokeInstance(this, method, args, typeof(T)));

    public void Call(string method, params object?[] args) => Members.InvokeInstance(this, method, args, null);

    public T Get<T>(string field) => Members.Convert<T>(ClassName, field, Members.GetField(ClassName, Instance, field, typeof(T)));

    public void Set<T>(string field, T value) => Members.SetField(ClassName, Instance, field, typeof(T), value);

    /// <summary>Two handles are equal when they hold the same Java object.</summary>
    public override bool Equals(object? obj) => obj is JavaObject other && ReferenceEquals(Instance, other.Instance);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Instance);

    public override string ToString() => ClassName;
}
