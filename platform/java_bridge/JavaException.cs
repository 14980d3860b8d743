namespace GamePlatform.JavaBridge;

/// <summary>
/// An exception thrown on the Java side, under its Java class name ("java.lang.IllegalArgumentException").
/// Java-side code throws it; the bridge hands it to the C# caller as a <see cref="JavaBridgeException"/>.
/// </summary>
public class JavaException : Exception
{
    public JavaException(string javaExceptionName, string message)
        : base(message)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(javaExceptionName);
        JavaExceptionName = javaExceptionName;
    }

    public string JavaExceptionName { get; }

    public const string IllegalArgument = "java.lang.IllegalArgumentException";
    public const string IllegalState = "java.lang.IllegalStateException";
    public const string NullPointer = "java.lang.NullPointerException";
    public const string Runtime = "java.lang.RuntimeException";
    public const string ClassNotFound = "java.lang.ClassNotFoundException";
    public const string NoSuchMethod = "java.lang.NoSuchMethodError";
    public const string NoSuchField = "java.lang.NoSuchFieldError";
    public const string IllegalAccess = "java.lang.IllegalAccessException";
    public const string InstantiationError = "java.lang.InstantiationException";
}
