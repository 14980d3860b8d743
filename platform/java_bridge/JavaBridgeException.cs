namespace GamePlatform.JavaBridge;

/// <summary>
/// A bridge call failed: the Java class, method or field is missing, no overload takes the arguments, the
/// result or field is of another type, or the Java side threw. Names the class, the member and the Java
/// exception with its message.
/// </summary>
public sealed class JavaBridgeException : Exception
{
    public JavaBridgeException(string javaClassName, string memberName, string javaExceptionName, string javaMessage, Exception? inner = null)
        : base($"{javaExceptionName} in {javaClassName}.{memberName}: {javaMessage}", inner)
    {
        JavaClassName = javaClassName;
        MemberName = memberName;
        JavaExceptionName = javaExceptionName;
        JavaMessage = javaMessage;
    }

    public string JavaClassName { get; }

    /// <summary>The method or field called; "&lt;init&gt;" for a constructor.</summary>
    public string MemberName { get; }

    /// <summary>Class name of the Java exception, e.g. "java.lang.IllegalArgumentException".</summary>
    public string JavaExceptionName { get; }

    /// <summary>The Java exception's own message.</summary>
    public string JavaMessage { get; }
}
