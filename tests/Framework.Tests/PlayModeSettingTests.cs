using GamePlatform.Framework;

namespace Framework.Tests;

/// <summary>A play mode in the settings file that names none of the four is refused where it is read.</summary>
public class PlayModeSettingTests
{
    [Theory]
    [InlineData("{ \"PlayMode\": 7 }")]
    [InlineData("{ \"PlayMode\": -1 }")]
    [InlineData("{ \"PlayMode\": \"4\" }")]
    public void A_play_mode_number_outside_the_four_is_refused_with_the_file_named(string json)
    {
        var error = Assert.Throws<FrameworkException>(() => GlobalSettings.Parse(json, "settings in 'x.json'"));

        Assert.Contains("'x.json'", error.Message, StringComparison.Ordinal);
        Assert.Contains("play mode", error.Message, StringComparison.Ordinal);
    }
}
