using System.Globalization;
using GamePlatform.Engine;

namespace GameApplication;

/// <summary>
/// The first scene until the loading screen takes its place: a Chinese status line, a red rich-text span,
/// a progress bar and a button that moves the bar.
/// </summary>
public static class DemoScene
{
    public const string TemplateName = "scenes/Demo";

    public static SceneObject Build(EngineCore engine)
    {
        var template = engine.Resources.LoadTemplate(TemplateName)
            ?? throw new FileNotFoundException("built-in template missing: " + TemplateName);
        var root = template.Instantiate();
        var bar = root.Find("Progress")!.GetComponent<ScrollbarWidget>()!;
        var percent = root.Find("Percent")!.GetComponent<TextWidget>()!;
        var status = root.Find("Status")!.GetComponent<TextWidget>()!;
        var clicks = 0;
        root.Find("OkButton")!.GetComponent<ButtonWidget>()!.OnClick.AddListener(() =>
        {
            clicks++;
            bar.Size = bar.Size >= 1f ? 0f : Math.Min(1f, bar.Size + 0.1f);
            percent.Text = ((int)Math.Round(bar.Size * 100)).ToString(CultureInfo.InvariantCulture) + "%";
            status.Text = string.Create(CultureInfo.InvariantCulture, $"已点击确定 {clicks} 次");
            ConsoleLog.Log("demo button clicked " + clicks.ToString(CultureInfo.InvariantCulture));
        });
        return root;
    }
}
