namespace GamePlatform.JavaBridge;

/// <summary>
/// Puts a C# class or interface of the Java side under its Java name ("android.graphics.Color",
/// "android.widget.RelativeLayout$LayoutParams"). Its public constructors, its public methods whose names
/// start with a lower-case letter and its public fields are the Java members the bridge reaches.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface, Inherited = false)]
public sealed class JavaNameAttribute : Attribute
{
    public JavaNameAttribute(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string Name { get; }
}
