/*
 * Run takes the pointer stored by SetPointer, hit-tests it against the scene's draw order and
 * updates the hovered and pressed buttons, which carry over from frame to frame. A completed press
 * and the buttons stored by QueueClick are then merged into one list without duplicates. Handlers
 * are invoked last, once that list is complete.
 */
namespace GamePlatform.Engine;

/// <summary>
/// Frame step 1: turns the pointer into hover, press and click of the topmost button under it (what is
/// drawn on top wins), and delivers queued clicks; each button gets at most one click per frame.
/// </summary>
public sealed class InputRouter
{
    private readonly EngineCore _engine;
    private readonly List<ButtonWidget> _queued = new();
    private readonly List<ButtonWidget> _clicks = new();
    private readonly List<SceneObject> _drawOrder = new();
    private PointerState? _pointer;
    private ButtonWidget? _pressed;
    private ButtonWidget? _hovered;

    internal InputRouter(EngineCore engine)
    {
        _engine = engine;
    }

    /// <summary>Sets the pointer seen by the next input step (hosts call this; tests may too).</summary>
    public void SetPointer(PointerState pointer) => _pointer = pointer;

    internal void QueueClick(ButtonWidget button)
    {
        if (!_queued.Contains(button))
        {
            _queued.Add(button);
        }
    }

    /// <summary>The widget the pointer hits at <paramref name="point"/>: the last drawn raycast target containing it.</summary>
    public Widget? HitTest(System.Numerics.Vector2 point)
    {
        _engine.Scene.CollectDrawOrder(_drawOrder);
        for (var i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var node = _drawOrder[i];
            if (!node.ScreenRect.Contains(point))
            {
                continue;
            }
            var components = node.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is Widget { RaycastTarget: true, Enabled: true, IsDestroyed: false } widget)
                {
                    return widget;
                }
            }
        }
        return null;
    }

    internal void Run()
    {
        var clicks = _clicks;
        clicks.Clear();
        // The stored pointer is used once; a frame without a new one leaves hover and press as
        // they were.
        if (_pointer is { } pointer)
        {
            _pointer = null;
            // The cast comes after the hit test, so a raycast target that is not a button blocks
            // any button drawn beneath it.
            var hit = HitTest(pointer.Position) as ButtonWidget;
            if (hit is not null && (!hit.Interactable || !hit.IsActiveAndEnabled))
            {
                hit = null;
            }
            SetHovered(hit);
            if (pointer.WentDown)
            {
                _pressed = hit;
            }
            // Handled after WentDown, so a press and release within one frame still click.
            // Pressing A and releasing over B clicks neither.
            if (pointer.WentUp)
            {
                if (_pressed is not null && ReferenceEquals(_pressed, hit))
                {
                    clicks.Add(hit);
                }
                _pressed = null;
            }
            // The pointer is up but no release was reported, so the press is dropped; otherwise a
            // later release over that button would count as a click.
            if (!pointer.IsDown && !pointer.WentUp)
            {
                _pressed = null;
            }
            UpdatePressedLook(pointer.IsDown);
        }
        foreach (var queued in _queued)
        {
            queued.ClickQueued = false;
            if (!clicks.Contains(queued))
            {
                clicks.Add(queued);
            }
        }
        // Emptied before any handler runs, so a click queued by a handler waits for the next Run.
        _queued.Clear();
        for (var i = 0; i < clicks.Count; i++)
        {
            var button = clicks[i];
            // Checked again for each button, because an earlier handler in this loop may have
            // destroyed or disabled it.
            if (button.IsDestroyed || !button.Interactable || !button.IsActiveAndEnabled)
            {
                continue;
            }
            button.OnClick.Invoke();
        }
    }

    private void SetHovered(ButtonWidget? hit)
    {
        if (_hovered is not null && !ReferenceEquals(_hovered, hit))
        {
            _hovered.IsHovered = false;
            _hovered.IsPressed = false;
        }
        _hovered = hit;
        if (hit is not null)
        {
            hit.IsHovered = true;
        }
    }

    private void UpdatePressedLook(bool down)
    {
        if (_hovered is not null)
        {
            // Dragging off the pressed button clears its pressed look, and dragging back while
            // still held restores it.
            _hovered.IsPressed = down && ReferenceEquals(_hovered, _pressed);
        }
    }
}
