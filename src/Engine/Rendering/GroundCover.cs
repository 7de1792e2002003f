namespace Liyuan.Engine.Rendering;

/// <summary>
/// A rectangle of a flat ground in a renderer's local space: x from <see cref="MinX"/> to <see cref="MaxX"/> and z from
/// <see cref="MinZ"/> to <see cref="MaxZ"/> in the plane y = <see cref="Y"/>, which the renderer's mesh fills wholly with
/// triangles facing up. The renderer uses it to leave out a camera's colour clear when the ground fills the view.
/// </summary>
public readonly record struct GroundCover(float MinX, float MinZ, float MaxX, float MaxZ, float Y = 0f);
