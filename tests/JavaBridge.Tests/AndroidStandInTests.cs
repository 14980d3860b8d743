using GamePlatform.JavaBridge;
using GamePlatform.JavaDesktop;
using GamePlatform.JavaDesktop.Android;

namespace JavaBridge.Tests;

/// <summary>The Android classes of the desktop Java side, reached through the bridge as the login bridge reaches them.</summary>
public class AndroidStandInTests
{
    private static readonly JavaClass ColorClass = new("android.graphics.Color");

    public AndroidStandInTests()
    {
        DesktopJavaSide.Install();
    }

    [Fact]
    public void The_desktop_side_lists_every_class_that_has_a_Java_name_once()
    {
        var named = typeof(DesktopJavaSide).Assembly.GetTypes()
            .Where(type => type.GetCustomAttributes(typeof(JavaNameAttribute), inherit: false).Length > 0)
            .Select(type => type.FullName).Order(StringComparer.Ordinal);
        Assert.Equal(named, DesktopJavaSide.Classes.Select(type => type.FullName).Order(StringComparer.Ordinal));
    }

    private static JavaObject Activity() => new JavaClass("launcher.engine.EngineHost").GetStatic<JavaObject>("activity");

    [Theory]
    [InlineData("#ffffff", unchecked((int)0xFFFFFFFF))]
    [InlineData("#0066FF", unchecked((int)0xFF0066FF))]
    [InlineData("#000000", unchecked((int)0xFF000000))]
    [InlineData("#80ff0000", unchecked((int)0x80FF0000))]
    [InlineData("#00000000", 0)]
    [InlineData("#7FaBcDeF", 0x7FABCDEF)]
    [InlineData("red", unchecked((int)0xFFFF0000))]
    [InlineData("Teal", unchecked((int)0xFF008080))]
    [InlineData("LIGHTGREY", unchecked((int)0xFFCCCCCC))]
    [InlineData("darkgray", unchecked((int)0xFF444444))]
    [InlineData("fuchsia", unchecked((int)0xFFFF00FF))]
    public void Colour_text_in_Android_forms_parses_to_its_ARGB_int(string text, int expected)
        => Assert.Equal(expected, ColorClass.CallStatic<int>("parseColor", text));

    [Theory]
    [InlineData("#fff")]
    [InlineData("ffffff")]
    [InlineData("#gg0000")]
    [InlineData("")]
    [InlineData("#ff00000")]
    [InlineData("#")]
    [InlineData("#ffffffff0")]
    [InlineData(" #ffffff")]
    [InlineData("#ffffff ")]
    [InlineData("#+fffff")]
    [InlineData("#-fffff")]
    [InlineData("0xffffff")]
    [InlineData("#ff ff ff")]
    [InlineData("orange")]
    [InlineData("#red")]
    [InlineData(null)]
    public void Colour_text_outside_those_forms_is_an_IllegalArgumentException(string? text)
    {
        var error = Assert.Throws<JavaBridgeException>(() => ColorClass.CallStatic<int>("parseColor", text));
        Assert.Equal(("android.graphics.Color", "parseColor", "java.lang.IllegalArgumentException", "Unknown color"),
            (error.JavaClassName, error.MemberName, error.JavaExceptionName, error.JavaMessage));
    }

    [Fact]
    public void Activity_gives_its_application_context_package_resources_and_drawables()
    {
        DesktopJavaSide.Install();
        var activity = Activity();
        Assert.Equal("android.app.Activity", activity.ClassName);
        var context = activity.Call<JavaObject>("getApplicationContext");
        Assert.Equal("android.app.Application", context.ClassName);
        Assert.Equal(context, context.Call<JavaObject>("getApplicationContext"));
        var package = activity.Call<string>("getPackageName");
        Assert.Equal(DesktopJavaSide.DefaultPackageName, package);

        var resources = activity.Call<JavaObject>("getResources");
        Assert.Equal(2.0f, resources.Call<JavaObject>("getDisplayMetrics").Get<float>("density"));
        foreach (var name in new[] { "yd_ic_close", "yd_ic_logo", "yd_btn_bg", "yd_bg", "ic_close" })
        {
            var id = resources.Call<int>("getIdentifier", name, "drawable", package);
            Assert.NotEqual(0, id);
            var drawable = resources.Call<JavaObject>("getDrawable", id);
            Assert.Equal("android.graphics.drawable.Drawable", drawable.ClassName);
        }
        Assert.Equal(0, resources.Call<int>("getIdentifier", "no_such_image", "drawable", package));
        Assert.Equal(0, resources.Call<int>("getIdentifier", "yd_bg", "layout", package));
        var missing = Assert.Throws<JavaBridgeException>(() => resources.Call<JavaObject>("getDrawable", 0));
        Assert.Equal("android.content.res.Resources$NotFoundException", missing.JavaExceptionName);
    }

    [Fact]
    public void Views_keep_what_their_setters_were_given()
    {
        DesktopJavaSide.Install();
        var activity = Activity();
        var text = new JavaObject("android.widget.TextView", activity);
        text.Call("setText", "其他登录方式");
        text.Call("setGravity", 17);
        text.Call("setTextSize", 12f);
        text.Call("setTextColor", ColorClass.CallStatic<int>("parseColor", "#ffffff"));
        text.Call("setTag", "title");
        text.Call("setBackgroundColor", ColorClass.CallStatic<int>("parseColor", "#0000ff"));
        Assert.Equal("title", text.Call<JavaObject>("getTag").Call<string>("toString"));
        Assert.Equal("其他登录方式", text.Call<string>("getText"));
        Assert.Equal(17, text.Call<int>("getGravity"));
        Assert.Equal(-1, text.Call<int>("getCurrentTextColor"));
        Assert.Throws<JavaBridgeException>(() => text.Call("setTextSize", 12.0));

        var button = new JavaObject("android.widget.Button", activity);
        button.Call("setText", [null]);
        Assert.Equal(string.Empty, button.Call<string>("getText"));
        var image = new JavaObject("android.widget.ImageView", activity);
        var error = Assert.Throws<JavaBridgeException>(() => image.Call("setText", "x"));
        Assert.Equal(("android.widget.ImageView", "java.lang.NoSuchMethodError"), (error.JavaClassName, error.JavaExceptionName));
        Assert.Null(image.Call<JavaObject>("getTag"));
    }

    // A custom view laid out as the login page asks: dp values turned into pixels with the display density
    // (v × density + 0.5, truncated; 0 pixels is wrap-content), parent-edge rules with 15 as their second
    // argument, margins, and centring when neither left nor right is given.
    [Theory]
    [InlineData(2.0f, 0, 310, 0, 0, 300, 45, 600, 90, 0, 620, 0, 0, 60, 620)]
    [InlineData(2.75f, 0, 310, 0, 0, 300, 45, 825, 124, 0, 853, 0, 0, -52, 853)]
    [InlineData(2.0f, 10, 0, 20, 30, 100, 0, 200, -2, 20, 0, 40, 60, 20, 1200)]
    [InlineData(2.75f, 10, 0, 20, 30, 100, 0, 275, -2, 28, 0, 55, 83, 28, 1177)]
    [InlineData(1.5f, -10, 0, 0, 0, 0, 1, -2, 2, -14, 0, 0, 0, -14, 0)]
    [InlineData(0.75f, 0, 0, 0, 12, 1, 1, 1, 1, 0, 0, 0, 9, 359, 1270)]
    public void Layout_rules_and_margins_follow_the_display_density(
        float density, int left, int top, int right, int bottom, int width, int height,
        int pxWidth, int pxHeight, int leftMargin, int topMargin, int rightMargin, int bottomMargin, int x, int y)
    {
        DesktopJavaSide.Install(density);
        var activity = Activity();
        var view = new JavaObject("android.widget.TextView", activity);
        var read = activity.Call<JavaObject>("getResources").Call<JavaObject>("getDisplayMetrics").Get<float>("density");
        Assert.Equal(density, read);
        int Px(int dp)
        {
            var px = (int)((dp * read) + 0.5f);
            return px;
        }
        int Size(int dp) => Px(dp) == 0 ? -2 : Px(dp);

        var layout = new JavaObject("android.widget.RelativeLayout$LayoutParams", Size(width), Size(height));
        if (left != 0)
        {
            layout.Call("addRule", 9, 15);
            layout.Set("leftMargin", Px(left));
        }
        if (top != 0)
        {
            layout.Set("topMargin", Px(top));
        }
        if (right != 0)
        {
            layout.Call("addRule", 11, 15);
            layout.Set("rightMargin", Px(right));
        }
        if (bottom != 0)
        {
            layout.Call("addRule", 12, 15);
            layout.Set("bottomMargin", Px(bottom));
        }
        if (left == 0 && right == 0)
        {
            layout.Call("addRule", 14);
        }
        view.Call("setLayoutParams", layout);

        Assert.Equal((pxWidth, pxHeight), (layout.Get<int>("width"), layout.Get<int>("height")));
        Assert.Equal((leftMargin, topMargin, rightMargin, bottomMargin),
            (layout.Get<int>("leftMargin"), layout.Get<int>("topMargin"), layout.Get<int>("rightMargin"), layout.Get<int>("bottomMargin")));
        Assert.Equal(left != 0 ? 15 : 0, layout.Call<int>("getRule", 9));
        Assert.Equal(right != 0 ? 15 : 0, layout.Call<int>("getRule", 11));
        Assert.Equal(bottom != 0 ? 15 : 0, layout.Call<int>("getRule", 12));
        Assert.Equal(left == 0 && right == 0 ? -1 : 0, layout.Call<int>("getRule", 14));

        // Placed in a 720 × 1280 pixel parent with a content of 40 × 20 pixels for wrapped sizes.
        var placed = ((RelativeLayoutParams)((View)view.Instance).LayoutParams!).Place(720, 1280, 40, 20);
        Assert.Equal((x, y), (placed.X, placed.Y));
        Assert.Throws<JavaBridgeException>(() => layout.Call("addRule", 22));
    }
}
