namespace GamePlatform.Framework;

/// <summary>Window layers, drawn from Bottom up; within a layer, windows draw in the order they were shown.</summary>
public enum UILayer
{
    Bottom = 0,
    UI = 1,
    Top = 2,
    Tips = 3,
    System = 4,
}
