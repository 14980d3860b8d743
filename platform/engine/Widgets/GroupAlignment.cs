namespace GamePlatform.Engine;

/// <summary>Where a horizontal group puts its row of children.</summary>
public enum GroupAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}
