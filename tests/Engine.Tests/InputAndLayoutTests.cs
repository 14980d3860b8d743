/*
 * Checks how pointer input reaches buttons, how rectangles are laid out, and two pieces that need
 * no engine: rich text parsing and the scrollbar handle. The input tests place boxes, set a
 * PointerState or call Click, and then step the host, because clicks are delivered inside a frame.
 * The layout tests read ScreenRect after a frame or after a direct UpdateLayout call. Box supplies
 * rectangles whose numbers can be added up by hand.
 */
using System.Numerics;
using GamePlatform.Engine;
using GamePlatform.Tasks;

namespace Engine.Tests;

public sealed class InputAndLayoutTests
{
    /// <summary>
    /// Anchor and pivot are both zero, so x and y are the offset of the box's corner from the
    /// parent's corner. A box at (10, 10) in a parent at (50, 50) therefore starts at (60, 60) on
    /// the screen.
    /// </summary>
    private static SceneObject Box(string name, SceneObject? parent, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name, parent);
        obj.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        return obj;
    }

    [Fact]
    public void AButtonGetsAtMostOneClickPerFrame()
    {
        using var t = new TestEngine();
        var button = Box("b", null, 0, 0, 100, 50).AddComponent<ButtonWidget>();
        var clicks = new List<long>();
        button.OnClick.AddListener(() => clicks.Add(GameTime.FrameCount));
        t.Host.Step();

        button.Click();
        button.Click();
        // A press and release in one state is a complete tap. With the two Click calls it makes
        // three requests for the same frame, which must collapse into one; the extra step
        // afterwards shows that none is carried over.
        t.Engine.Input.SetPointer(new PointerState(new Vector2(10, 10), IsDown: false, WentDown: true, WentUp: true));
        t.Host.Step();
        t.Host.Step();

        // The listener sees frame 1, although it runs during the second step, because clicks are
        // handled before the frame count rises.
        Assert.Equal([1L], clicks);
    }

    [Fact]
    public void AYieldIssuedFromAClickResumesOnTheNextFrame()
    {
        using var t = new TestEngine();
        var button = Box("b", null, 0, 0, 100, 50).AddComponent<ButtonWidget>();
        var resumed = new List<long>();
        async Task AfterClick()
        {
            // Clicks are handled before the count rises, so this reads 1 in the second step. The
            // yield does not resume later in that same step but in frame 3, which gives the
            // difference of 2 expected below.
            var clickedIn = GameTime.FrameCount;
            await GameTask.Yield();
            resumed.Add(GameTime.FrameCount - clickedIn);
        }
        button.OnClick.AddListener(() => AfterClick().Forget());
        t.Host.Step();

        button.Click();
        t.Host.Step();
        Assert.Empty(resumed);
        t.Host.Step();

        Assert.Equal([2L], resumed);
    }

    [Fact]
    public void ThePointerReachesOnlyWhatIsDrawnOnTop()
    {
        using var t = new TestEngine();
        var under = Box("under", null, 0, 0, 200, 200).AddComponent<ButtonWidget>();
        var dialog = Box("dialog", null, 50, 50, 300, 300);
        dialog.AddComponent<ImageWidget>();
        var ok = Box("ok", dialog, 10, 10, 80, 40).AddComponent<ButtonWidget>();
        var hits = new List<string>();
        under.OnClick.AddListener(() => hits.Add("under"));
        ok.OnClick.AddListener(() => hits.Add("ok"));
        t.Host.Step();

        // Press and release are sent in separate frames, so a tap takes two steps and the button
        // has to keep its press from one to the next.
        void Tap(float x, float y)
        {
            t.Engine.Input.SetPointer(new PointerState(new Vector2(x, y), true, true, false));
            t.Host.Step();
            t.Engine.Input.SetPointer(new PointerState(new Vector2(x, y), false, false, true));
            t.Host.Step();
        }

        // The dialog covers 50 to 350 on both axes and its button 60 to 140 by 60 to 100, so (70,
        // 70) lies on the button and (150, 150) only on the background image. That second tap adds
        // no hit at all.
        Tap(70, 70);   // the dialog's button
        Tap(150, 150); // the dialog's background covers the lower button here
        Tap(20, 20);   // outside the dialog
        dialog.SortingOrder = -1;
        t.Host.Step();
        Tap(150, 150); // the dialog now lies under the button

        Assert.Equal(["ok", "under", "under"], hits);
    }

    [Fact]
    public void HoverAndPressFollowThePointer()
    {
        using var t = new TestEngine();
        var button = Box("b", null, 0, 0, 100, 50).AddComponent<ButtonWidget>();
        t.Host.Step();
        t.Engine.Input.SetPointer(new PointerState(new Vector2(5, 5), false, false, false));
        t.Host.Step();
        Assert.Equal((true, false, button.HoverColor), (button.IsHovered, button.IsPressed, button.CurrentColor));
        t.Engine.Input.SetPointer(new PointerState(new Vector2(5, 5), true, true, false));
        t.Host.Step();
        Assert.Equal(button.PressedColor, button.CurrentColor);
        // The pointer is still down but at x = 500, outside the 100 wide button, so leaving must
        // clear the pressed state without a release.
        t.Engine.Input.SetPointer(new PointerState(new Vector2(500, 5), true, false, false));
        t.Host.Step();
        Assert.Equal((false, false), (button.IsHovered, button.IsPressed));
    }

    [Fact]
    public void AnchorsAndOffsetsFollowTheScreenSize()
    {
        using var t = new TestEngine(o => { o.ScreenWidth = 1000; o.ScreenHeight = 500; });
        var full = new SceneObject("full");
        var bar = new SceneObject("bar", full);
        // The anchors span 0.1 to 0.9 of 1000, so x runs from 100 to 900. Both vertical anchors
        // sit at 500, and the offsets of -60 and -30 give 440 to 470, which is the expected (100,
        // 440, 800, 30).
        bar.Rect.AnchorMin = new Vector2(0.1f, 1f);
        bar.Rect.AnchorMax = new Vector2(0.9f, 1f);
        bar.Rect.OffsetMin = new Vector2(0, -60);
        bar.Rect.OffsetMax = new Vector2(0, -30);
        var centred = new SceneObject("centred", full);
        // No pivot is passed here, and the expected corner (400, 200) shows that the rectangle is
        // centred on its anchor: 500 - 100 and 250 - 50.
        centred.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));

        t.Host.Step();
        Assert.Equal(new RectF(0, 0, 1000, 500), full.ScreenRect);
        Assert.Equal(new RectF(100, 440, 800, 30), bar.ScreenRect);
        Assert.Equal(new RectF(400, 200, 200, 100), centred.ScreenRect);

        // Only the width changes, so the bar's x and width double while its y and height stay.
        // UpdateLayout applies this without running a frame.
        t.Engine.SetScreenSize(2000, 500);
        t.Engine.UpdateLayout();
        Assert.Equal(new RectF(200, 440, 1600, 30), bar.ScreenRect);
    }

    /// <summary>
    /// Padding leaves 10 to 790 for the row. A single child 160 wide then spans 320 to 480 when
    /// centred on 400, 10 to 170 on the left and 630 to 790 on the right.
    /// </summary>
    [Theory]
    [InlineData(GroupAlignment.Center, "ok:320-480")]
    [InlineData(GroupAlignment.Left, "ok:10-170")]
    [InlineData(GroupAlignment.Right, "ok:630-790")]
    public void AHorizontalGroupRowsItsActiveChildrenInSiblingOrder(GroupAlignment alignment, string expectedSingle)
    {
        using var t = new TestEngine(o => { o.ScreenWidth = 800; o.ScreenHeight = 100; });
        var group = new SceneObject("Group");
        var row = group.AddComponent<HorizontalGroup>();
        row.Spacing = 20;
        row.PaddingLeft = row.PaddingRight = 10;
        row.ChildAlignment = alignment;
        var names = new[] { "cancel", "package", "ok" };
        var children = names.Select(n => Box(n, group, 0, 0, 160, 60)).ToArray();

        string Layout()
        {
            t.Engine.UpdateLayout();
            return string.Join(" ", group.Children.Where(c => c.ActiveSelf)
                .Select(c => FormattableString.Invariant($"{c.Name}:{c.ScreenRect.X}-{c.ScreenRect.Right}")));
        }

        children[0].SetActive(false);
        children[1].SetActive(false);
        Assert.Equal(expectedSingle, Layout());
        // The child was created 60 high; the group stretches it to its own height of 100.
        Assert.Equal(100, children[2].ScreenRect.Height);

        children[0].SetActive(true);
        // "package" stays inactive, so moving "ok" to the front leaves just "ok" and "cancel", in
        // that order.
        children[2].SetSiblingIndex(0);
        var two = Layout().Split(' ');
        Assert.Equal(["ok", "cancel"], two.Select(s => s.Split(':')[0]));
    }

    /// <summary>
    /// A closing tag returns to the colour that was in force outside it, and an unclosed tag
    /// colours the text up to the end. Tags that do not fit, such as a lone closing tag or a colour
    /// name in place of hex digits, stay in the text as they are, and so does the closing tag after
    /// a refused opening one.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain|FFFFFF")]
    [InlineData("a<color=#FF0000>red</color>b", "a|FFFFFF red|FF0000 b|FFFFFF")]
    [InlineData("<color=#BA3026>该按钮不应该存在</color>", "该按钮不应该存在|BA3026")]
    [InlineData("<color=#00FF00>g<color=#0000FF>b</color>g</color>", "g|00FF00 b|0000FF g|00FF00")]
    [InlineData("x</color>y", "x</color>y|FFFFFF")]
    [InlineData("<color=red>x</color>", "<color=red>x</color>|FFFFFF")]
    [InlineData("<color=#FF0000>open", "open|FF0000")]
    [InlineData("line1\nline2", "line1\nline2|FFFFFF")]
    public void RichTextColourTagsBecomeColouredRuns(string text, string expected)
    {
        var runs = RichTextParser.Parse(text, Rgba.White);
        Assert.Equal(expected, string.Join(" ", runs.Select(r => r.Text + "|" + r.Color.ToHex()[1..])));
    }

    [Fact]
    public void ScrollbarSizeIsClampedAndFillsItsShare()
    {
        var bar = new ScrollbarWidget { Size = 1.7f };
        Assert.Equal(1f, bar.Size);
        // NaN compares false with both limits, so an ordinary clamp would let it through; it has
        // to be turned into 0.
        bar.Size = float.NaN;
        Assert.Equal(0f, bar.Size);
        bar.Size = 0.25f;
        // The handle takes a quarter of the 400 wide track, 100, starting at the track's own left
        // edge of 10.
        Assert.Equal(new RectF(10, 0, 100, 20), bar.HandleRect(new RectF(10, 0, 400, 20)));
    }
}
