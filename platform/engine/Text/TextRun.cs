namespace GamePlatform.Engine;

/// <summary>A piece of text in one colour.</summary>
public readonly record struct TextRun(string Text, Rgba Color);
