using System.Numerics;

namespace Liyuan.Engine.Input;

/// <summary>One finger on the screen (the mouse's left button counts as finger 0).</summary>
/// <param name="FingerId">Stable id while the finger is down.</param>
/// <param name="Phase">Phase this frame.</param>
/// <param name="Position">Screen position in pixels, top-left origin.</param>
/// <param name="DeltaPosition">Movement since the last frame in pixels.</param>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);
