namespace GamePlatform.JavaBridge.Internal;

/// <summary>How C# types stand for Java types, and which argument fits which parameter.</summary>
internal static class JavaTypes
{
    public static bool IsPrimitive(Type type) => type != typeof(void) && Primitives.ContainsKey(type);

    private static readonly Dictionary<Type, string> Primitives = new()
    {
        [typeof(void)] = "void",
        [typeof(int)] = "int",
        [typeof(long)] = "long",
        [typeof(float)] = "float",
        [typeof(double)] = "double",
        [typeof(bool)] = "boolean",
    };

    /// <summary>The Java name of a parameter, field or result type.</summary>
    public static string Name(Type type) => Primitives.TryGetValue(type, out var name) ? name : JavaSide.NameOf(type);

    /// <summary>The Java type of a boxed argument, for messages.</summary>
    public static string ArgumentName(object? arg) => arg switch
    {
        null => "null",
        JavaObject o => o.ClassName,
        JavaProxy p => p.InterfaceName,
        _ => Name(arg.GetType()),
    };

    /// <summary>Throws for a boxed C# value that has no Java type (a short, a char, an array, a plain C# object).</summary>
    public static void CheckArgument(object? arg, int index)
    {
        if (arg is null or int or long or float or double or bool or string or JavaObject or JavaProxy)
        {
            return;
        }
        throw new ArgumentException(
            $"argument {index + 1} is a {arg.GetType().FullName}, which has no Java type (use int, long, float, double, bool, string, JavaObject or JavaProxy)");
    }

    /// <summary>
    /// Whether an argument fits a parameter: primitives only their own type (a float is not a double, an int
    /// not a long), null any reference type, a string, object or proxy what it can be assigned to.
    /// </summary>
    public static bool Fits(object? arg, Type parameter)
    {
        switch (arg)
        {
            case null:
                return !parameter.IsValueType;
            case int:
            case long:
            case float:
            case double:
            case bool:
                return parameter == arg.GetType();
            case string:
                return parameter.IsAssignableFrom(typeof(string));
            case JavaObject o:
                return !parameter.IsValueType && parameter.IsInstanceOfType(o.Instance);
            case JavaProxy p:
                return !parameter.IsValueType && JavaSide.Find(p.InterfaceName) is { } face && parameter.IsAssignableFrom(face);
            default:
                return false;
        }
    }

    /// <summary>What the Java side receives for an argument that fits.</summary>
    public static object? ToJava(object? arg, string className, string member) => arg switch
    {
        JavaObject o => o.Instance,
        JavaProxy p => p.JavaObject(className, member),
        _ => arg,
    };

    /// <summary>What the C# side receives for a Java value of a reference type.</summary>
    public static object? FromJava(object? value) => value switch
    {
        null => null,
        _ => new JavaObject(value),
    };
}
