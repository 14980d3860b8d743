namespace GamePlatform.Engine;

/// <summary>One character placed on a line: its codepoint, colour, x from the line's start and advance.</summary>
public readonly record struct LaidGlyph(int Codepoint, Rgba Color, float X, float Advance);
