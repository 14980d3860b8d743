/*
 * Gives the bridge tests a Java-named interface and class whose results show what a call did. The
 * take and pick methods ignore their argument and return the name of their Java parameter type, so
 * the text tells which one ran. The arithmetic methods show that a value survives the trip both
 * ways, and the call methods run back into a listener the test supplies. Instances record
 * themselves in static fields, which all tests in the process share.
 */
using GamePlatform.JavaBridge;
using GamePlatform.JavaDesktop.Android;

namespace JavaBridge.Tests;

/// <summary>A Java interface of the test fixture.</summary>
[JavaName("test.bridge.Listener")]
public interface ISampleListener
{
    void onEvent(string? name, int code);

    string describe(float value);

    int measure(object? item);
}

/// <summary>A Java class of the test fixture: one method per Java parameter type, overloads, fields, throwing methods.</summary>
[JavaName("test.bridge.Sample")]
public sealed class Sample
{
    /// <summary>
    /// Both constructors raise this and nothing here resets it, so compare it with a count taken
    /// beforehand.
    /// </summary>
    public static int created;
    public static Sample? last;
    public const int LIMIT = 7;

    public int count;
    public string? label;
    public float ratio;

    public Sample(int count)
    {
        this.count = count;
        created++;
        last = this;
    }

    public Sample(string? label)
    {
        this.label = label;
        created++;
        last = this;
    }

    public int add(int n) => count += n;

    public void touch() => count++;

    public static string takeInt(int v) => "int";

    public static string takeLong(long v) => "long";

    public static string takeFloat(float v) => "float";

    public static string takeDouble(double v) => "double";

    public static string takeBoolean(bool v) => "boolean";

    public static string takeString(string? v) => "String";

    public static string takeObject(object? v) => "Object";

    public static string takeView(View? v) => "View";

    public static string takeListener(ISampleListener? v) => "Listener";

    /// <summary>
    /// The overloads share one name, so only the argument's type selects among them; a null fits
    /// both the string and the object overload.
    /// </summary>
    public static string pick(int v) => "int";

    public static string pick(long v) => "long";

    public static string pick(float v) => "float";

    public static string pick(double v) => "double";

    public static string pick(bool v) => "boolean";

    public static string pick(string? v) => "String";

    public static string pick(object? v) => "Object";

    public static float half(float v) => v / 2;

    public static long twice(long v) => v * 2;

    public static double third(double v) => v / 3;

    public static bool not(bool v) => !v;

    public static Sample? nothing() => null;

    public static void fail(string name, string message) => throw new JavaException(name, message);

    /// <summary>
    /// Throws a plain .NET exception, where fail throws a JavaException that carries a Java class
    /// name.
    /// </summary>
    public static int crash() => throw new InvalidOperationException("stand-in fault");

    public static void callEvent(ISampleListener listener, string? name, int code) => listener.onEvent(name, code);

    public static string callDescribe(ISampleListener listener, float value) => listener.describe(value);

    public static int callMeasure(ISampleListener listener, object? item) => listener.measure(item);

    public static void callOnThread(ISampleListener listener)
    {
        // The listener runs on a new thread and receives that thread's id as the code. Join makes
        // the event complete before this method returns, so a listener that waits for the caller
        // would block both.
        var thread = new Thread(() => listener.onEvent("thread", Environment.CurrentManagedThreadId));
        thread.Start();
        thread.Join();
    }
}
