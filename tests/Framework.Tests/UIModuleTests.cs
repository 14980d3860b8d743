/*
 * Tests UIModule by showing and closing small window classes on a headless engine, with templates
 * written to a temporary resource folder. RecordingWindow logs each lifecycle hook in Calls, and
 * the tests compare that list to check order and repetition. Its RegisterEvent also subscribes to
 * a ping event, which reveals whether subscriptions end when a window closes. The derived windows
 * differ in layer, template, size and whether they are kept after closing. The constructor must
 * write the templates and create the host before a window is shown.
 */
using GamePlatform.Engine;
using GamePlatform.Framework;

namespace Framework.Tests;

public sealed class UIModuleTests : IDisposable
{
    /// <summary>
    /// The tests depend on two details here: the width of 400, and the Body/Label path at which
    /// ScriptGenerator looks up the text.
    /// </summary>
    private const string PanelTemplate = """
        { "name": "Panel", "rect": { "anchor": [0.5, 0.5], "size": [400, 200] },
          "components": [ { "type": "Image", "Color": "#202020" } ],
          "children": [ { "name": "Body", "children": [ { "name": "Label", "components": [ { "type": "Text", "Text": "hello" } ] } ] } ] }
        """;

    private readonly FrameworkScope _scope = new();
    private readonly HeadlessHost _host;
    private readonly UIModule _ui;

    public UIModuleTests()
    {
        var resources = _scope.PathOf("resources");
        Directory.CreateDirectory(Path.Combine(resources, "Test"));
        // The windows share one layout, so differences between them come from their classes. No
        // file is written for Test/Missing, which MissingWindow relies on.
        foreach (var name in new[] { "Panel", "Other", "Tip", "Kept" })
        {
            File.WriteAllText(Path.Combine(resources, "Test", name + BuiltinResources.TemplateExtension), PanelTemplate);
        }

        // JSON cut off after the first key, so the template exists but cannot be parsed.
        File.WriteAllText(Path.Combine(resources, "Test", "Broken" + BuiltinResources.TemplateExtension), "{ \"name\": ");
        _host = new HeadlessHost(new EngineOptions { DataPath = _scope.PathOf("data"), ResourcesPath = resources, LogFileName = null });
        _ui = new UIModule();
        Modules.UI = _ui;
        RecordingWindow.Created.Clear();
    }

    public void Dispose()
    {
        _host.Dispose();
        _scope.Dispose();
    }

    [Fact]
    public void Show_creates_the_window_with_its_hooks_in_order_before_returning()
    {
        var window = _ui.ShowUI<PanelWindow>("first", 2);

        Assert.NotNull(window);
        Assert.Equal(["ScriptGenerator", "RegisterEvent", "OnCreate", "OnRefresh first"], window.Calls);
        // Label is looked up in ScriptGenerator, the first hook, so the template's objects must
        // already exist by then.
        Assert.Equal("hello", window.Label!.Text);
        Assert.Equal(["first", 2], window.UserDatas);
        Assert.True(_ui.HasWindow<PanelWindow>());
        // The by-type overloads are what these lines check.
        Type panelType = typeof(PanelWindow);
        Assert.Same(window, _ui.GetWindow(panelType));
        Assert.Contains(window.RootObject!, _host.Engine.Scene.Roots);
    }

    [Fact]
    public void Showing_an_open_window_again_refreshes_it_with_the_new_data_and_brings_it_to_the_top()
    {
        var panel = _ui.ShowUI<PanelWindow>("first")!;
        var other = _ui.ShowUI<OtherWindow>()!;
        // Fixes the starting point: the later window is on top, so the reversal after the second
        // show means something.
        Assert.True(other.SortingOrder > panel.SortingOrder);

        Type panelType = typeof(PanelWindow);
        var again = _ui.ShowUI(panelType, "second");

        Assert.Same(panel, again);
        // The second show adds one OnRefresh; creation and event registration are not repeated.
        Assert.Equal(["ScriptGenerator", "RegisterEvent", "OnCreate", "OnRefresh first", "OnRefresh second"], panel.Calls);
        Assert.Equal("second", panel.UserData);
        Assert.True(panel.SortingOrder > other.SortingOrder);
        // Windows is listed from bottom to top, so the window that was shown again moves to the
        // end.
        Assert.Equal([other, panel], _ui.Windows);
    }

    [Fact]
    public void Closing_removes_the_window_scoped_subscriptions_before_OnDestroy()
    {
        var panel = _ui.ShowUI<PanelWindow>()!;
        var id = RuntimeId.ToRuntimeId("PanelPing");
        GameEvent.Send(id, "ping");
        Assert.Equal(["ping"], panel.Pings);
        // Kept in a local before closing, so the old root can still be checked afterwards.
        var root = panel.RootObject!;

        panel.Close();

        // The hook itself counts the listeners, so zero means that the subscription was gone
        // before OnDestroy ran, not merely by the end of Close.
        Assert.Equal("OnDestroy listeners=0", panel.Calls[^1]);
        Assert.Equal(["ping"], panel.Pings);
        Assert.False(_ui.HasWindow<PanelWindow>());
        Assert.True(root.IsDestroyed);
        Assert.DoesNotContain(root, _host.Engine.Scene.Roots);
    }

    [Fact]
    public void Closing_a_closed_window_or_one_never_shown_does_nothing()
    {
        var panel = _ui.ShowUI<PanelWindow>()!;
        _ui.CloseUI<PanelWindow>();
        // The window is already closed. This repeats the close through the instance, then by type,
        // and then for a type that was never shown.
        panel.Close();
        _ui.CloseUI<PanelWindow>();
        _ui.CloseUI<OtherWindow>();

        Assert.Single(panel.Calls, c => c.StartsWith("OnDestroy", StringComparison.Ordinal));
        Assert.Empty(_scope.Logs.Records);

        // Without keepAfterClose a closed window is finished, and showing its type again builds a
        // new instance.
        var fresh = _ui.ShowUI<PanelWindow>()!;
        Assert.NotSame(panel, fresh);
        Assert.Equal("ScriptGenerator", fresh.Calls[0]);
    }

    [Fact]
    public void Windows_draw_by_layer_then_by_show_order()
    {
        // Shown first yet drawn last: the Tips layer outranks UI whatever the show order, which
        // decides only within a layer.
        var tip = _ui.ShowUI<TipWindow>()!;
        var panel = _ui.ShowUI<PanelWindow>()!;
        var other = _ui.ShowUI<OtherWindow>()!;

        Assert.Equal([panel, other, tip], _ui.Windows);
        Assert.True(panel.SortingOrder < other.SortingOrder);
        Assert.True(other.SortingOrder < tip.SortingOrder);
    }

    [Fact]
    public void A_full_screen_window_fills_the_screen_and_a_sized_one_keeps_its_template_size()
    {
        var full = _ui.ShowUI<OtherWindow>()!;
        var sized = _ui.ShowUI<PanelWindow>()!;
        // Screen rectangles are read straight after showing, without a frame, so the layout has to
        // be computed explicitly.
        _host.Engine.UpdateLayout();

        // The template of this window asks for 400 by 200 too; the fullScreen flag overrides it.
        Assert.Equal(new RectF(0, 0, _host.Engine.ScreenWidth, _host.Engine.ScreenHeight), full.RootObject!.ScreenRect);
        Assert.Equal(400, sized.RootObject!.ScreenRect.Width);
    }

    [Theory]
    [InlineData(typeof(MissingWindow), "not found")]
    [InlineData(typeof(BrokenWindow), "broken")]
    public void A_missing_or_broken_template_gives_no_window_and_an_error(Type windowType, string expected)
    {
        var window = _ui.ShowUI(windowType);

        Assert.Null(window);
        Assert.False(_ui.HasWindow(windowType));
        Assert.Contains(expected, Assert.Single(_scope.Logs.TextsAt(LogLevel.Error)));
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_window_still_opens()
    {
        // The flag is static, so without the reset in the finally block later tests in this class
        // would also get throwing windows.
        PanelWindow.ThrowInOnCreate = true;
        try
        {
            var panel = _ui.ShowUI<PanelWindow>()!;

            Assert.True(panel.IsOpen);
            // The trailing space is right: no user data was passed, and null concatenates as
            // nothing. The line also proves that OnRefresh still runs after OnCreate has thrown.
            Assert.Equal("OnRefresh ", panel.Calls[^1]);
            Assert.Contains(_scope.Logs.TextsAt(LogLevel.Error), t => t.Contains("PanelWindow.OnCreate", StringComparison.Ordinal));
        }
        finally
        {
            PanelWindow.ThrowInOnCreate = false;
        }
    }

    [Fact]
    public void A_kept_window_is_hidden_on_close_and_shown_again_without_being_created_anew()
    {
        var kept = _ui.ShowUI<KeptWindow>("a")!;
        kept.Close();
        Assert.False(kept.RootObject!.ActiveSelf);
        Assert.False(_ui.HasWindow<KeptWindow>());
        // Closing drops the subscriptions even though the window object survives, which is why
        // RegisterEvent must run again on the next show.
        Assert.Equal(0, kept.UIEventCount);

        var again = _ui.ShowUI<KeptWindow>("b");

        Assert.Same(kept, again);
        Assert.True(kept.RootObject!.ActiveSelf);
        // No OnDestroy appears, and ScriptGenerator and OnCreate occur once, so state set up there
        // has to survive hiding.
        Assert.Equal(["ScriptGenerator", "RegisterEvent", "OnCreate", "OnRefresh a", "RegisterEvent", "OnRefresh b"], kept.Calls);
        // One subscription, not two: the first show's was removed before the second was added.
        Assert.Equal(1, kept.UIEventCount);
    }

    public abstract class RecordingWindow : UIWindow
    {
        public static List<RecordingWindow> Created { get; } = new();

        public List<string> Calls { get; } = new();

        public List<string> Pings { get; } = new();

        public TextWidget? Label { get; private set; }

        protected override void ScriptGenerator()
        {
            Created.Add(this);
            Calls.Add("ScriptGenerator");
            Label = FindChildComponent<TextWidget>("Body/Label");
        }

        protected override void RegisterEvent()
        {
            Calls.Add("RegisterEvent");
            // AddUIEvent ties the subscription to the window, so no hook here has to unsubscribe.
            AddUIEvent<string>(RuntimeId.ToRuntimeId("PanelPing"), Pings.Add);
        }

        protected override void OnCreate() => Calls.Add("OnCreate");

        protected override void OnRefresh() => Calls.Add("OnRefresh " + UserData);

        /// <summary>
        /// Records the listener count at the moment of the call, which lets a test see what was
        /// already torn down.
        /// </summary>
        protected override void OnDestroy() =>
            Calls.Add("OnDestroy listeners=" + Modules.Event.ListenerCount(RuntimeId.ToRuntimeId("PanelPing")));
    }

    [Window(UILayer.UI, "Test/Panel")]
    public sealed class PanelWindow : RecordingWindow
    {
        public static bool ThrowInOnCreate { get; set; }

        protected override void OnCreate()
        {
            // The base call comes first so that OnCreate is recorded even when the throw follows.
            base.OnCreate();
            if (ThrowInOnCreate)
            {
                throw new InvalidOperationException("create failed");
            }
        }
    }

    [Window(UILayer.UI, "Test/Other", fullScreen: true)]
    public sealed class OtherWindow : RecordingWindow
    {
    }

    /// <summary>
    /// Has no Window attribute: layer and template location come from the overridden properties,
    /// the other way to describe a window.
    /// </summary>
    public sealed class TipWindow : RecordingWindow
    {
        public override UILayer WindowLayer => UILayer.Tips;

        public override string Location => "Test/Tip";
    }

    /// <summary>
    /// Closing hides this window instead of destroying it, and the next show reuses the same
    /// instance.
    /// </summary>
    [Window(UILayer.Top, "Test/Kept", keepAfterClose: true)]
    public sealed class KeptWindow : RecordingWindow
    {
    }

    [Window(UILayer.UI, "Test/Missing")]
    public sealed class MissingWindow : UIWindow
    {
    }

    [Window(UILayer.UI, "Test/Broken")]
    public sealed class BrokenWindow : UIWindow
    {
    }
}
