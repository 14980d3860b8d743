/*
 * Covers three pieces of value handling: the numeric layout of `Language`, the mapping of culture
 * and locale names to it, and the setters of `LocalizationModule` and `AudioModule`. The two
 * modules treat bad input differently, as an undefined language throws while a volume out of range
 * is pulled back into 0 to 1. No test touches shared state, so there is no set-up.
 */
using GamePlatform.Framework;

namespace Framework.Tests;

public sealed class LocalizationTests
{
    [Fact]
    public void The_language_enumeration_has_the_fixed_byte_values()
    {
        // The count and the sample values pin the numbering: a member inserted in the middle would
        // shift those after it and fail here.
        Assert.Equal(51, Enum.GetValues<Language>().Length);
        Assert.Equal(8, (byte)Language.ChineseSimplified);
        Assert.Equal(9, (byte)Language.ChineseTraditional);
        Assert.Equal(14, (byte)Language.English);
        Assert.Equal(27, (byte)Language.Japanese);
        Assert.Equal(50, (byte)Language.Vietnamese);
        Assert.Equal(typeof(byte), Enum.GetUnderlyingType(typeof(Language)));
    }

    [Theory]
    [InlineData("zh-CN", Language.ChineseSimplified)]
    [InlineData("zh_CN.UTF-8", Language.ChineseSimplified)]
    [InlineData("zh-Hans", Language.ChineseSimplified)]
    [InlineData("zh-TW", Language.ChineseTraditional)]
    [InlineData("zh_HK.UTF-8", Language.ChineseTraditional)]
    [InlineData("zh-Hant-CN", Language.ChineseTraditional)]
    [InlineData("en_US.UTF-8", Language.English)]
    [InlineData("ja-JP", Language.Japanese)]
    [InlineData("pt-BR", Language.PortugueseBrazil)]
    [InlineData("pt_PT", Language.PortuguesePortugal)]
    [InlineData("sr-Latn-RS", Language.SerbianLatin)]
    [InlineData("sr-RS", Language.SerbianCyrillic)]
    [InlineData("nb-NO", Language.Norwegian)]
    [InlineData("de_DE@euro", Language.German)]
    [InlineData("C", Language.Unspecified)]
    [InlineData("POSIX", Language.Unspecified)]
    [InlineData("", Language.Unspecified)]
    [InlineData("xx-YY", Language.Unspecified)]
    public void Culture_names_map_to_languages(string name, Language expected)
    {
        Assert.Equal(expected, LanguageDetector.FromCultureName(name));
    }

    [Fact]
    public void The_module_starts_with_the_given_system_language_and_refuses_unknown_values()
    {
        var module = new LocalizationModule(Language.ChineseTraditional);
        Assert.Equal(Language.ChineseTraditional, module.Language);

        module.Language = Language.English;
        Assert.Equal(Language.English, module.Language);
        // 200 fits in the underlying byte, so the cast compiles and succeeds, and only the setter
        // can refuse it.
        Assert.Throws<ArgumentOutOfRangeException>(() => module.Language = (Language)200);
        Assert.Equal(Language.ChineseTraditional, module.SystemLanguage);
    }

    /// <summary>
    /// NaN needs its own row because every ordered comparison with it is false, so an ordinary
    /// clamp would let it through; it has to become 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Audio_volumes_stay_within_0_and_1(float given, float kept)
    {
        var audio = new AudioModule { MusicVolume = given, SoundVolume = given, UISoundVolume = given };

        Assert.Equal(kept, audio.MusicVolume);
        Assert.Equal(kept, audio.SoundVolume);
        Assert.Equal(kept, audio.UISoundVolume);
    }
}
