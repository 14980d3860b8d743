namespace GamePlatform.Engine;

/// <summary>A filled rectangle in a colour, or a texture from the built-in resources tinted by it.</summary>
public sealed class ImageWidget : Widget
{
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Name of an image among the built-in resources ("textures/background.png"), or null for a plain colour.</summary>
    public string? Texture { get; set; }

    /// <summary>Corner rounding of a plain-colour image, 0 (square) to 1.</summary>
    public float Roundness { get; set; }
}
