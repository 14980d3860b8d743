namespace GameMain;

/// <summary>Which buttons the message box shows.</summary>
public enum MessageShowType
{
    None = 0,
    OneButton = 1,
    TwoButton = 2,
    ThreeButton = 3,
}
