namespace Liyuan.Engine.Rendering;

/// <summary>Kinds of drawing a recording <see cref="NullGraphics"/> keeps.</summary>
public enum DrawKind
{
    FillRect, RoundedRect, StrokeRect, Texture, Circle, Line, Mesh, Quad3D, Scissor, Layer,
    /// <summary>A hand-off while <see cref="NullGraphics.FlushesInParts"/> (what was drawn so far goes out).</summary>
    HandOff,
    /// <summary>A ground drawn as the view's backdrop while <see cref="NullGraphics.DrawsBackdrops"/>.</summary>
    Backdrop,
}
