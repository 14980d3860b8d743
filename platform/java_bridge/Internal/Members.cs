using System.Reflection;
using System.Runtime.ExceptionServices;

namespace GamePlatform.JavaBridge.Internal;

/// <summary>Finds Java members on the registered C# types and runs them, turning every failure into one bridge exception.</summary>
internal static class Members
{
    private const string Constructor = "<init>";

    public static object Construct(string className, object?[]? args)
    {
        args ??= [null];
        var type = Class(className, Constructor);
        if (type.IsAbstract || type.IsInterface)
        {
            throw new JavaBridgeException(className, Constructor, JavaException.InstantiationError, "an abstract class or an interface cannot be created");
        }
        var ctors = type.GetConstructors(BindingFlags.Public | BindingFlags.Instance);
        var chosen = Choose(className, Constructor, ctors, args, JavaException.NoSuchMethod);
        return (object)Run(className, Constructor, () => ((ConstructorInfo)chosen).Invoke(Arguments(className, Constructor, args)))!;
    }

    public static object? InvokeStatic(string className, string method, object?[]? args, Type? resultType)
    {
        args ??= [null];
        var type = Class(className, method);
        return Invoke(className, type, null, method, args, resultType);
    }

    public static object? InvokeInstance(JavaObject target, string method, object?[]? args, Type? resultType)
    {
        args ??= [null];
        return Invoke(target.ClassName, target.Instance.GetType(), target.Instance, method, args, resultType);
    }

    public static object? GetField(string className, object? instance, string field, Type resultType)
    {
        var info = Field(className, instance, field);
        CheckResultType(className, field, info.FieldType, resultType, JavaException.NoSuchField);
        return Run(className, field, () => info.GetValue(instance));
    }

    public static void SetField(string className, object? instance, string field, Type valueType, object? value)
    {
        var info = Field(className, instance, field);
        if (!JavaTypes.IsPrimitive(valueType) && valueType != typeof(string) && valueType != typeof(JavaObject) && valueType != typeof(JavaProxy)
            && !valueType.IsSubclassOf(typeof(JavaProxy)))
        {
            throw new NotSupportedException($"{valueType.FullName} is no Java field type (use JavaObject, JavaProxy, int, long, float, double, bool or string)");
        }
        var fits = JavaTypes.IsPrimitive(info.FieldType) || JavaTypes.IsPrimitive(valueType)
            ? info.FieldType == valueType
            : JavaTypes.Fits(value, info.FieldType);
        if (!fits)
        {
            throw new JavaBridgeException(className, field, JavaException.NoSuchField,
                $"the field is {JavaTypes.Name(info.FieldType)}, not {(value is null ? JavaTypes.Name(valueType) : JavaTypes.ArgumentName(value))}");
        }
        if (info.IsLiteral || info.IsInitOnly)
        {
            throw new JavaBridgeException(className, field, JavaException.IllegalAccess, "the field is final");
        }
        var java = JavaTypes.ToJava(value, className, field);
        Run(className, field, () =>
        {
            info.SetValue(instance, java);
            return null;
        });
    }

    /// <summary>Turns a Java value into the asked C# type (already checked against the member's type).</summary>
    public static T Convert<T>(string className, string member, object? value)
    {
        if (typeof(T) == typeof(JavaObject))
        {
            return (T)(object?)JavaTypes.FromJava(value)!;
        }
        return value is null ? default! : (T)value;
    }

    private static object? Invoke(string className, Type type, object? instance, string method, object?[] args, Type? resultType)
    {
        var isStatic = instance is null;
        var flags = BindingFlags.Public | (isStatic ? BindingFlags.Static : BindingFlags.Instance);
        var candidates = type.GetMethods(flags | BindingFlags.FlattenHierarchy)
            .Where(m => m.Name == method && IsJavaMethod(m))
            .ToArray();
        if (candidates.Length == 0)
        {
            var other = type.GetMethods(BindingFlags.Public | (isStatic ? BindingFlags.Instance : BindingFlags.Static) | BindingFlags.FlattenHierarchy)
                .Any(m => m.Name == method && IsJavaMethod(m));
            if (!isStatic && ObjectMethod(instance!, method, args, resultType, className, out var result))
            {
                return result;
            }
            throw new JavaBridgeException(className, method, JavaException.NoSuchMethod,
                other ? (isStatic ? "the method is not static" : "the method is static; call it on the class") : "no such method");
        }
        var chosen = (MethodInfo)Choose(className, method, candidates, args, JavaException.NoSuchMethod);
        if (resultType is not null)
        {
            CheckResultType(className, method, chosen.ReturnType, resultType, JavaException.NoSuchMethod);
        }
        var javaArgs = Arguments(className, method, args);
        return Run(className, method, () => chosen.Invoke(instance, javaArgs));
    }

    // The methods every Java object has.
    private static bool ObjectMethod(object instance, string method, object?[] args, Type? resultType, string className, out object? result)
    {
        result = null;
        switch (method)
        {
            case "toString" when args.Length == 0:
                CheckResultType(className, method, typeof(string), resultType ?? typeof(string), JavaException.NoSuchMethod);
                result = JavaToString(instance);
                return true;
            case "hashCode" when args.Length == 0:
                CheckResultType(className, method, typeof(int), resultType ?? typeof(int), JavaException.NoSuchMethod);
                result = instance is string s ? JavaStringHash(s) : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(instance);
                return true;
            case "equals" when args.Length == 1 && JavaTypes.Fits(args[0], typeof(object)):
                CheckResultType(className, method, typeof(bool), resultType ?? typeof(bool), JavaException.NoSuchMethod);
                var other = JavaTypes.ToJava(args[0], className, method);
                result = instance is string ? Equals(instance, other) : ReferenceEquals(instance, other);
                return true;
            default:
                return false;
        }
    }

    // A class that does not say otherwise shows its Java name and identity hash, as Java's default does.
    private static string JavaToString(object instance)
    {
        var own = instance.GetType().GetMethod(nameof(ToString), Type.EmptyTypes);
        if (instance is string || own?.DeclaringType != typeof(object))
        {
            return instance.ToString() ?? string.Empty;
        }
        return JavaSide.NameOf(instance) + "@" + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(instance).ToString("x", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static int JavaStringHash(string s)
    {
        var h = 0;
        foreach (var c in s)
        {
            h = unchecked((31 * h) + c);
        }
        return h;
    }

    private static bool IsJavaMethod(MethodInfo method)
        => method.Name.Length > 0 && char.IsLower(method.Name[0]) && !method.IsSpecialName && !method.IsGenericMethodDefinition
           && method.DeclaringType != typeof(object);

    private static Type Class(string className, string member)
        => JavaSide.Find(className) ?? throw new JavaBridgeException(className, member, JavaException.ClassNotFound, "the Java side has no class " + className);

    private static FieldInfo Field(string className, object? instance, string field)
    {
        var type = instance?.GetType() ?? Class(className, field);
        var flags = BindingFlags.Public | (instance is null ? BindingFlags.Static : BindingFlags.Instance) | BindingFlags.FlattenHierarchy;
        return type.GetField(field, flags)
            ?? throw new JavaBridgeException(className, field, JavaException.NoSuchField,
                type.GetField(field, BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.FlattenHierarchy) is null
                    ? "no such field"
                    : instance is null ? "the field is not static" : "the field is static; read it on the class");
    }

    private static void CheckResultType(string className, string member, Type javaType, Type asked, string error)
    {
        if (asked == typeof(JavaObject))
        {
            if (javaType == typeof(void) || JavaTypes.IsPrimitive(javaType))
            {
                throw new JavaBridgeException(className, member, error, $"the {Kind(error)} is {JavaTypes.Name(javaType)}, not an object");
            }
            return;
        }
        if (!JavaTypes.IsPrimitive(asked) && asked != typeof(string))
        {
            throw new NotSupportedException($"{asked.FullName} is no Java result type (use JavaObject, int, long, float, double, bool or string)");
        }
        if (javaType != asked)
        {
            throw new JavaBridgeException(className, member, error, $"the {Kind(error)} is {JavaTypes.Name(javaType)}, not {JavaTypes.Name(asked)}");
        }
    }

    private static string Kind(string error) => error == JavaException.NoSuchField ? "field" : "result";

    private static MethodBase Choose(string className, string member, MethodBase[] candidates, object?[] args, string error)
    {
        for (var i = 0; i < args.Length; i++)
        {
            JavaTypes.CheckArgument(args[i], i);
        }
        var fitting = candidates.Where(c => Fit(c, args)).ToList();
        if (fitting.Count == 1)
        {
            return fitting[0];
        }
        var taken = "(" + string.Join(", ", args.Select(JavaTypes.ArgumentName)) + ")";
        if (fitting.Count == 0)
        {
            var known = string.Join("; ", candidates.Select(Signature));
            throw new JavaBridgeException(className, member, error, $"no overload takes {taken}; there are {known}");
        }
        // Several reference overloads take a null or an object: the most specific one wins, as in Java.
        var best = fitting.Where(c => fitting.All(o => ReferenceEquals(o, c) || MoreSpecific(c, o))).ToList();
        if (best.Count == 1)
        {
            return best[0];
        }
        throw new JavaBridgeException(className, member, error, $"the call {taken} fits several overloads: " + string.Join("; ", fitting.Select(Signature)));
    }

    private static bool Fit(MethodBase candidate, object?[] args)
    {
        var parameters = candidate.GetParameters();
        if (parameters.Length != args.Length)
        {
            return false;
        }
        for (var i = 0; i < args.Length; i++)
        {
            if (!JavaTypes.Fits(args[i], parameters[i].ParameterType))
            {
                return false;
            }
        }
        return true;
    }

    private static bool MoreSpecific(MethodBase a, MethodBase b)
    {
        var pa = a.GetParameters();
        var pb = b.GetParameters();
        for (var i = 0; i < pa.Length; i++)
        {
            if (!pb[i].ParameterType.IsAssignableFrom(pa[i].ParameterType))
            {
                return false;
            }
        }
        return true;
    }

    private static string Signature(MethodBase m) => "(" + string.Join(", ", m.GetParameters().Select(p => JavaTypes.Name(p.ParameterType))) + ")";

    private static object?[] Arguments(string className, string member, object?[] args)
    {
        var result = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            result[i] = JavaTypes.ToJava(args[i], className, member);
        }
        return result;
    }

    /// <summary>Runs Java-side code; what it throws reaches the caller as the bridge exception.</summary>
    public static object? Run(string className, string member, Func<object?> body)
    {
        try
        {
            return body();
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            throw Translate(className, member, ex.InnerException);
        }
        catch (Exception ex) when (ex is not JavaBridgeException)
        {
            throw Translate(className, member, ex);
        }
    }

    private static JavaBridgeException Translate(string className, string member, Exception thrown)
    {
        switch (thrown)
        {
            case JavaBridgeException bridge:
                // A bridge call made by the Java side failed; it is reported as it stands.
                ExceptionDispatchInfo.Capture(bridge).Throw();
                return bridge;
            case JavaException java:
                return new JavaBridgeException(className, member, java.JavaExceptionName, java.Message, java);
            default:
                return new JavaBridgeException(className, member, JavaException.Runtime, thrown.GetType().Name + ": " + thrown.Message, thrown);
        }
    }
}
