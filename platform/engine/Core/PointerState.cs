using System.Numerics;

namespace GamePlatform.Engine;

/// <summary>The mouse as a host saw it at the start of a frame.</summary>
public readonly record struct PointerState(Vector2 Position, bool IsDown, bool WentDown, bool WentUp);
