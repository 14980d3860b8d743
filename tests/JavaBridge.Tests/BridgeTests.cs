using GamePlatform.JavaBridge;
using GamePlatform.JavaDesktop;

namespace JavaBridge.Tests;

public class BridgeTests
{
    public BridgeTests()
    {
        DesktopJavaSide.Install();
        JavaSide.Register(typeof(Sample));
        JavaSide.Register(typeof(ISampleListener));
    }

    private static readonly JavaClass SampleClass = new("test.bridge.Sample");

    private static JavaObject NewView() => new("android.view.View", new JavaClass("launcher.engine.EngineHost").GetStatic<JavaObject>("activity"));

    // Each boxed C# argument against each Java parameter type: primitives only fit their own type, a null and
    // a string fit any reference type they can be, an object fits its class and its bases, a proxy its interface.
    public static TheoryData<string, string, bool> ArgumentTable()
    {
        var args = new[] { "int", "long", "float", "double", "bool", "string", "view", "proxy", "null" };
        var fits = new Dictionary<string, string[]>
        {
            ["takeInt"] = ["int"],
            ["takeLong"] = ["long"],
            ["takeFloat"] = ["float"],
            ["takeDouble"] = ["double"],
            ["takeBoolean"] = ["bool"],
            ["takeString"] = ["string", "null"],
            ["takeObject"] = ["string", "view", "proxy", "null"],
            ["takeView"] = ["view", "null"],
            ["takeListener"] = ["proxy", "null"],
        };
        var data = new TheoryData<string, string, bool>();
        foreach (var (method, taken) in fits)
        {
            foreach (var arg in args)
            {
                data.Add(method, arg, taken.Contains(arg));
            }
        }
        return data;
    }

    private static object? Argument(string kind) => kind switch
    {
        "int" => 1,
        "long" => 1L,
        "float" => 1f,
        "double" => 1.0,
        "bool" => true,
        "string" => "text",
        "view" => NewView(),
        "proxy" => new RecordingListener(),
        _ => null,
    };

    [Theory]
    [MemberData(nameof(ArgumentTable))]
    public void Argument_fits_a_parameter_only_of_its_Java_type(string method, string arg, bool fits)
    {
        var value = Argument(arg);
        if (fits)
        {
            Assert.NotNull(SampleClass.CallStatic<string>(method, [value]));
            return;
        }
        var error = Assert.Throws<JavaBridgeException>(() => SampleClass.CallStatic<string>(method, [value]));
        Assert.Equal(("test.bridge.Sample", method, "java.lang.NoSuchMethodError"), (error.JavaClassName, error.MemberName, error.JavaExceptionName));
        Assert.Contains(error.JavaClassName, error.Message);
        Assert.Contains(error.MemberName, error.Message);
        Assert.Contains(error.JavaExceptionName, error.Message);
    }

    [Theory]
    [InlineData("int", "int")]
    [InlineData("long", "long")]
    [InlineData("float", "float")]
    [InlineData("double", "double")]
    [InlineData("bool", "boolean")]
    [InlineData("string", "String")]
    [InlineData("view", "Object")]
    [InlineData("proxy", "Object")]
    [InlineData("null", "String")]
    public void Overloads_resolve_on_Java_types_and_the_most_specific_reference_wins(string arg, string chosen)
        => Assert.Equal(chosen, SampleClass.CallStatic<string>("pick", [Argument(arg)]));

    [Fact]
    public void Results_come_back_in_the_asked_type_and_a_wrong_result_type_is_the_bridge_error()
    {
        Assert.Equal(1.5f, SampleClass.CallStatic<float>("half", 3f));
        Assert.Equal(8L, SampleClass.CallStatic<long>("twice", 4L));
        Assert.Equal(1.0, SampleClass.CallStatic<double>("third", 3.0));
        Assert.True(SampleClass.CallStatic<bool>("not", false));
        Assert.Null(SampleClass.CallStatic<JavaObject>("nothing"));
        Assert.Equal("java.lang.String", SampleClass.CallStatic<JavaObject>("takeInt", 1).ClassName);

        var wrong = Assert.Throws<JavaBridgeException>(() => SampleClass.CallStatic<double>("half", 3f));
        Assert.Equal(("half", "java.lang.NoSuchMethodError"), (wrong.MemberName, wrong.JavaExceptionName));
        Assert.Contains("float, not double", wrong.Message);
        Assert.Throws<JavaBridgeException>(() => SampleClass.CallStatic<int>("takeInt", 1));
        Assert.Throws<JavaBridgeException>(() => SampleClass.CallStatic<JavaObject>("half", 1f));
        Assert.Throws<NotSupportedException>(() => SampleClass.CallStatic<DateTime>("takeInt", 1));
        Assert.Throws<ArgumentException>(() => SampleClass.CallStatic<string>("takeInt", (short)1));
    }

    [Fact]
    public void Objects_are_created_by_constructor_overload_and_keep_their_fields()
    {
        var byCount = new JavaObject("test.bridge.Sample", 3);
        var byLabel = new JavaObject("test.bridge.Sample", "named");
        Assert.Equal("test.bridge.Sample", byCount.ClassName);
        Assert.Equal(5, byCount.Call<int>("add", 2));
        byCount.Call("touch");
        Assert.Equal(6, byCount.Get<int>("count"));
        Assert.Equal("named", byLabel.Get<string>("label"));
        Assert.Null(byCount.Get<string>("label"));

        byCount.Set("ratio", 0.25f);
        byCount.Set<string?>("label", null);
        Assert.Equal(0.25f, byCount.Get<float>("ratio"));
        Assert.Equal(byLabel, SampleClass.GetStatic<JavaObject>("last"));
        SampleClass.SetStatic("last", byCount);
        Assert.Equal(byCount, SampleClass.GetStatic<JavaObject>("last"));
        Assert.Equal(7, SampleClass.GetStatic<int>("LIMIT"));
        Assert.StartsWith("test.bridge.Sample@", byCount.Call<string>("toString"));
        Assert.True(byCount.Call<bool>("equals", byCount));
    }

    [Theory]
    [InlineData("class")]
    [InlineData("method")]
    [InlineData("static method on an object")]
    [InlineData("instance method on the class")]
    [InlineData("field")]
    [InlineData("field of another type")]
    [InlineData("field written with another type")]
    [InlineData("final field")]
    [InlineData("constructor")]
    [InlineData("interface created")]
    public void Missing_and_mismatched_members_are_the_bridge_error(string what)
    {
        var sample = new JavaObject("test.bridge.Sample", 1);
        Action call = what switch
        {
            "class" => () => new JavaClass("android.graphics.Colour").CallStatic<int>("parseColor", "#ffffff"),
            "method" => () => sample.Call("jump"),
            "static method on an object" => () => sample.Call<string>("takeInt", 1),
            "instance method on the class" => () => SampleClass.CallStatic<int>("add", 1),
            "field" => () => sample.Get<int>("size"),
            "field of another type" => () => sample.Get<float>("count"),
            "field written with another type" => () => sample.Set("count", 1L),
            "final field" => () => SampleClass.SetStatic("LIMIT", 8),
            "constructor" => () => _ = new JavaObject("test.bridge.Sample", 1.5f),
            _ => () => _ = new JavaObject("test.bridge.Listener"),
        };
        var (member, exception) = what switch
        {
            "class" => ("parseColor", "java.lang.ClassNotFoundException"),
            "method" => ("jump", "java.lang.NoSuchMethodError"),
            "static method on an object" => ("takeInt", "java.lang.NoSuchMethodError"),
            "instance method on the class" => ("add", "java.lang.NoSuchMethodError"),
            "field" => ("size", "java.lang.NoSuchFieldError"),
            "field of another type" => ("count", "java.lang.NoSuchFieldError"),
            "field written with another type" => ("count", "java.lang.NoSuchFieldError"),
            "final field" => ("LIMIT", "java.lang.IllegalAccessException"),
            "constructor" => ("<init>", "java.lang.NoSuchMethodError"),
            _ => ("<init>", "java.lang.InstantiationException"),
        };
        var error = Assert.Throws<JavaBridgeException>(call);
        Assert.Equal((member, exception), (error.MemberName, error.JavaExceptionName));
        Assert.Equal($"{exception} in {error.JavaClassName}.{member}: {error.JavaMessage}", error.Message);
    }

    [Fact]
    public void Exception_thrown_inside_a_Java_method_reaches_the_caller_with_its_Java_name()
    {
        var thrown = Assert.Throws<JavaBridgeException>(() => SampleClass.CallStatic("fail", "java.lang.IllegalStateException", "not ready"));
        Assert.Equal(("test.bridge.Sample", "fail", "java.lang.IllegalStateException", "not ready"),
            (thrown.JavaClassName, thrown.MemberName, thrown.JavaExceptionName, thrown.JavaMessage));

        var fault = Assert.Throws<JavaBridgeException>(() => SampleClass.CallStatic<int>("crash"));
        Assert.Equal("java.lang.RuntimeException", fault.JavaExceptionName);
        Assert.Contains("stand-in fault", fault.Message);
        Assert.IsType<InvalidOperationException>(fault.InnerException);

        var color = Assert.Throws<JavaBridgeException>(() => new JavaClass("android.graphics.Color").CallStatic<int>("parseColor", "#gg0000"));
        Assert.Equal(("android.graphics.Color", "parseColor", "java.lang.IllegalArgumentException", "Unknown color"),
            (color.JavaClassName, color.MemberName, color.JavaExceptionName, color.JavaMessage));
    }

    [Fact]
    public void Proxy_receives_the_Java_calls_on_its_public_methods_on_the_calling_thread()
    {
        var listener = new RecordingListener();
        SampleClass.CallStatic("callEvent", listener, "first", 3);
        SampleClass.CallStatic("callEvent", listener, null, -1);
        Assert.Equal(3, SampleClass.CallStatic<int>("callMeasure", listener, NewView()));
        Assert.Equal(-1, SampleClass.CallStatic<int>("callMeasure", listener, null));
        SampleClass.CallStatic("callOnThread", listener);

        Assert.Equal(["first 3", " -1", "measure android.view.View", "measure null"], listener.Calls.Take(4));
        var (name, thread) = (listener.Calls[4].Split(' ')[0], int.Parse(listener.Calls[4].Split(' ')[1]));
        Assert.Equal("thread", name);
        Assert.Equal(thread, listener.Threads[4]);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Equal("test.bridge.Listener", listener.InterfaceName);
    }

    [Fact]
    public void Proxy_without_a_method_of_that_name_and_signature_fails_as_the_bridge_error()
    {
        var error = Assert.Throws<JavaBridgeException>(() => SampleClass.CallStatic<string>("callDescribe", new RecordingListener(), 1f));
        Assert.Equal(("test.bridge.Listener", "describe", "java.lang.NoSuchMethodError"), (error.JavaClassName, error.MemberName, error.JavaExceptionName));

        // A method of the same name but with a double where the interface has a float does not answer either.
        Assert.Throws<JavaBridgeException>(() => SampleClass.CallStatic<string>("callDescribe", new WrongTypesListener(), 1f));

        var unknown = Assert.Throws<JavaBridgeException>(() => SampleClass.CallStatic<string>("takeObject", new UnknownInterfaceProxy()));
        Assert.Equal("java.lang.NoSuchMethodError", unknown.JavaExceptionName);
    }

    private sealed class RecordingListener : JavaProxy
    {
        public RecordingListener()
            : base("test.bridge.Listener")
        {
        }

        public List<string> Calls { get; } = new();

        public List<int> Threads { get; } = new();

        public void onEvent(string? name, int code)
        {
            Calls.Add(name + " " + code);
            Threads.Add(Environment.CurrentManagedThreadId);
        }

        public int measure(JavaObject? item)
        {
            Calls.Add("measure " + (item?.ClassName ?? "null"));
            Threads.Add(Environment.CurrentManagedThreadId);
            return item is null ? -1 : 3;
        }
    }

    private sealed class WrongTypesListener : JavaProxy
    {
        public WrongTypesListener()
            : base("test.bridge.Listener")
        {
        }

        public string describe(double value) => "double";
    }

    private sealed class UnknownInterfaceProxy : JavaProxy
    {
        public UnknownInterfaceProxy()
            : base("test.bridge.Missing")
        {
        }
    }
}
