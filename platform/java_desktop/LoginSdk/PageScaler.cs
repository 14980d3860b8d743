using System.Numerics;
using GamePlatform.Engine;

namespace GamePlatform.JavaDesktop.LoginSdk;

/// <summary>
/// Keeps the login page at the window's size: the page is laid out in density-independent pixels on a
/// 360 × 640 phone screen, scaled to fit the window; every text's size follows the same scale.
/// </summary>
public sealed class PageScaler : Component
{
    public const float ScreenWidthDp = 360f;
    public const float ScreenHeightDp = 640f;

    private readonly List<(TextWidget Text, float SizeDp)> _texts = new();

    internal SceneObject? Panel { get; set; }

    /// <summary>Size of the panel in dp (the phone screen, or the dialog).</summary>
    internal Vector2 PanelSizeDp { get; set; } = new(ScreenWidthDp, ScreenHeightDp);

    /// <summary>Where the panel's centre sits, in dp from the screen's centre.</summary>
    internal Vector2 PanelOffsetDp { get; set; }

    /// <summary>Window pixels per dp, from the last update.</summary>
    public float Scale { get; private set; } = 1f;

    internal void AddText(TextWidget text, float sizeDp) => _texts.Add((text, sizeDp));

    internal void Apply()
    {
        var engine = EngineCore.Current;
        if (engine is null || Panel is null)
        {
            return;
        }
        Scale = Math.Max(0.1f, Math.Min(engine.ScreenWidth / ScreenWidthDp, engine.ScreenHeight / ScreenHeightDp));
        Panel.Rect.Place(new Vector2(0.5f, 0.5f), PanelOffsetDp * Scale, PanelSizeDp * Scale);
        foreach (var (text, size) in _texts)
        {
            text.FontSize = size * Scale;
        }
    }

    protected override void OnUpdate() => Apply();
}
