using System.Reflection;
using System.Runtime.ExceptionServices;

namespace GamePlatform.JavaBridge.Internal;

/// <summary>The Java object behind a <see cref="JavaProxy"/>: implements its interface and hands each call to the proxy's C# method.</summary>
internal class ProxyDispatch : DispatchProxy
{
    internal JavaProxy? Target { get; private set; }

    internal static object Create(JavaProxy proxy, string className, string member)
    {
        var face = JavaSide.Find(proxy.InterfaceName);
        if (face is null || !face.IsInterface)
        {
            throw new JavaBridgeException(className, member, JavaException.ClassNotFound, "the Java side has no interface " + proxy.InterfaceName);
        }
        var java = DispatchProxy.Create(face, typeof(ProxyDispatch));
        ((ProxyDispatch)java).Target = proxy;
        return java;
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        var proxy = Target!;
        var method = targetMethod!;
        args ??= [];
        var parameters = method.GetParameters();
        var handler = proxy.GetType()
            .GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(m => m.Name == method.Name && m.DeclaringType != typeof(JavaProxy) && m.DeclaringType != typeof(object)
                                 && Matches(m.GetParameters(), parameters) && ResultMatches(m.ReturnType, method.ReturnType));
        if (handler is null)
        {
            var signature = "(" + string.Join(", ", parameters.Select(p => JavaTypes.Name(p.ParameterType))) + ")";
            throw new JavaBridgeException(proxy.InterfaceName, method.Name, JavaException.NoSuchMethod,
                $"{proxy.GetType().Name} has no public method {method.Name}{signature}");
        }
        var csharpArgs = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            csharpArgs[i] = JavaTypes.IsPrimitive(parameters[i].ParameterType) || parameters[i].ParameterType == typeof(string)
                ? args[i]
                : JavaTypes.FromJava(args[i]);
        }
        object? result;
        try
        {
            result = handler.Invoke(proxy, csharpArgs);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            throw;
        }
        return JavaTypes.ToJava(result, proxy.InterfaceName, method.Name);
    }

    // Java primitives and strings by their own type; every other Java object as a JavaObject handle.
    private static bool Matches(ParameterInfo[] mine, ParameterInfo[] theirs)
    {
        if (mine.Length != theirs.Length)
        {
            return false;
        }
        for (var i = 0; i < mine.Length; i++)
        {
            var java = theirs[i].ParameterType;
            var expected = JavaTypes.IsPrimitive(java) || java == typeof(string) ? java : typeof(JavaObject);
            if (mine[i].ParameterType != expected)
            {
                return false;
            }
        }
        return true;
    }

    private static bool ResultMatches(Type mine, Type theirs)
    {
        if (theirs == typeof(void) || JavaTypes.IsPrimitive(theirs) || theirs == typeof(string))
        {
            return mine == theirs;
        }
        return mine == typeof(JavaObject) || typeof(JavaProxy).IsAssignableFrom(mine);
    }
}
