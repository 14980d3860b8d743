namespace GamePlatform.Framework;

/// <summary>
/// Enable flags and volumes of the three sound groups. Volumes are kept within 0 to 1 (a value outside is
/// clamped, not a number counts as 0); nothing is played by this launcher, games read the values from here.
/// </summary>
public sealed class AudioModule
{
    private float _musicVolume = 1f;
    private float _soundVolume = 1f;
    private float _uiSoundVolume = 1f;

    public bool MusicEnable { get; set; } = true;

    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Clamp(value);
    }

    public bool SoundEnable { get; set; } = true;

    public float SoundVolume
    {
        get => _soundVolume;
        set => _soundVolume = Clamp(value);
    }

    public bool UISoundEnable { get; set; } = true;

    public float UISoundVolume
    {
        get => _uiSoundVolume;
        set => _uiSoundVolume = Clamp(value);
    }

    private static float Clamp(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
