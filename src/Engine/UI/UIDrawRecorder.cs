/*
 * Stands in for the real 2D backend while a panel draws, storing each draw call as a
 * UIDrawCommand. Begin empties the list, the panel draws, and the caller then compares Commands
 * with an earlier list, asks for Bounds, or replays the commands onto another backend. Texture
 * work and screen queries pass straight to Target, so recorded handles are the real ones. Clips
 * and live textures are recorded too, but raise Uncacheable for the whole recording.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.Engine.UI;

/// <summary>
/// A 2D backend that keeps the drawing of one panel as a list of commands instead of drawing it, so the UI can tell
/// whether the panel looks as it did last frame and replay it onto the screen or into a layer. Texture uploads (glyphs
/// rasterized while the panel's labels lay out) go straight to the real backend.
/// </summary>
internal sealed class UIDrawRecorder : IGraphics2D
{
    /// <summary>
    /// Only the first count entries are current. The buffer is kept between recordings and
    /// overwritten in place, so a Commands span has to be used or copied before the next recording
    /// starts.
    /// </summary>
    private UIDrawCommand[] commands = new UIDrawCommand[64];
    private int count;

    public UIDrawRecorder(IGraphics2D target) => Target = target;

    /// <summary>The real backend.</summary>
    public IGraphics2D Target { get; }

    /// <summary>The commands recorded since <see cref="Begin"/>.</summary>
    public ReadOnlySpan<UIDrawCommand> Commands => commands.AsSpan(0, count);

    /// <summary>True when something recorded cannot be kept in a layer (a clip, a live texture).</summary>
    public bool Uncacheable { get; private set; }

    /// <summary>
    /// Call before each panel: without it the new drawing is appended to the previous one, and
    /// Uncacheable stays set from the earlier recording.
    /// </summary>
    public void Begin()
    {
        count = 0;
        Uncacheable = false;
    }

    /// <summary>The screen area the recorded drawing can touch (empty when nothing was drawn).</summary>
    public Rect Bounds()
    {
        // Starts inside out so the first non-empty command sets all four edges. If none does, x1
        // stays below x0 and the result is the empty rectangle. Clips do not narrow the area,
        // since their own bounds are empty.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < count; i++)
        {
            var b = commands[i].Bounds();
            if (b.Width <= 0 || b.Height <= 0) continue;
            x0 = MathF.Min(x0, b.X);
            y0 = MathF.Min(y0, b.Y);
            x1 = MathF.Max(x1, b.XMax);
            y1 = MathF.Max(y1, b.YMax);
        }
        return x1 > x0 && y1 > y0 ? Rect.MinMax(x0, y0, x1, y1) : default;
    }

    /// <summary>Draws the commands onto <paramref name="g"/>, moved by <paramref name="offset"/>.</summary>
    public static void Replay(ReadOnlySpan<UIDrawCommand> list, IGraphics2D g, Vector2 offset)
    {
        // List order has to be kept: later commands paint over earlier ones, and a clip applies to
        // what lies between its push and its pop.
        for (var i = 0; i < list.Length; i++) list[i].Replay(g, offset);
    }

    public Vector2 ScreenSize => Target.ScreenSize;

    /// <summary>
    /// Counts what the real backend has drawn; recording a command does not raise it.
    /// </summary>
    public int DrawCalls => Target.DrawCalls;

    /// <summary>
    /// Runs at once instead of being recorded, so the texture exists by the time a command using it
    /// is replayed.
    /// </summary>
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool smooth = true) =>
        Target.CreateTexture(width, height, rgba, smooth);

    public void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba) =>
        Target.UpdateTexture(texture, x, y, width, height, rgba);

    public void DestroyTexture(TextureHandle texture) => Target.DestroyTexture(texture);

    public void SetTextureRepeat(TextureHandle texture) => Target.SetTextureRepeat(texture);

    /// <summary>
    /// Fields not set here stay zero. That matters because lists are compared by their bytes, so a
    /// leftover value in an unused field would make equal drawings differ.
    /// </summary>
    public void FillRect(Rect rect, Color color) => Add(new UIDrawCommand { Kind = UIDrawCommandKind.FillRect, A = rect, Color = color });

    public void FillRoundedRect(Rect rect, float radius, Color color) =>
        Add(new UIDrawCommand { Kind = UIDrawCommandKind.RoundedRect, A = rect, F = radius, Color = color });

    public void StrokeRect(Rect rect, float thickness, Color color) =>
        Add(new UIDrawCommand { Kind = UIDrawCommandKind.StrokeRect, A = rect, F = thickness, Color = color });

    /// <summary>
    /// The destination goes into A, the rectangle that Replay moves, and the source into B, which
    /// stays put. F is left at 0, which marks the texture as unrotated.
    /// </summary>
    public void DrawTexture(TextureHandle texture, Rect source, Rect dest, Color tint) =>
        AddTextured(new UIDrawCommand { Kind = UIDrawCommandKind.Texture, Texture = texture, A = dest, B = source, Color = tint });

    /// <summary>
    /// Shares the Texture kind with DrawTexture; a rotation of 0 degrees is therefore replayed as a
    /// plain DrawTexture.
    /// </summary>
    public void DrawTextureRotated(TextureHandle texture, Rect source, Rect dest, float degrees, Color tint) =>
        AddTextured(new UIDrawCommand { Kind = UIDrawCommandKind.Texture, Texture = texture, A = dest, B = source, F = degrees, Color = tint });

    public void FillCircle(Vector2 center, float radius, Color color) =>
        Add(new UIDrawCommand { Kind = UIDrawCommandKind.Circle, P0 = center, F = radius, Color = color });

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        Add(new UIDrawCommand { Kind = UIDrawCommandKind.Line, P0 = from, P1 = to, F = thickness, Color = color });

    public void DrawTriangle(TextureHandle texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint) =>
        AddTextured(new UIDrawCommand
        {
            Kind = UIDrawCommandKind.Triangle, Texture = texture, P0 = a, P1 = b, P2 = c, U0 = uvA, U1 = uvB, U2 = uvC, Color = tint,
        });

    /// <summary>
    /// The clip is still recorded, so replaying straight to the screen clips as the panel asked.
    /// </summary>
    public void PushScissor(Rect rect)
    {
        Uncacheable = true;
        Add(new UIDrawCommand { Kind = UIDrawCommandKind.PushScissor, A = rect });
    }

    public void PopScissor()
    {
        Uncacheable = true;
        Add(new UIDrawCommand { Kind = UIDrawCommandKind.PopScissor });
    }

    /// <summary>
    /// Checks each textured draw for a live texture, whose content may change while the command
    /// bytes stay equal. An invalid handle is recorded without asking the backend.
    /// </summary>
    private void AddTextured(in UIDrawCommand command)
    {
        if (command.Texture.IsValid && Target.IsLiveTexture(command.Texture)) Uncacheable = true;
        Add(command);
    }

    private void Add(in UIDrawCommand command)
    {
        // Doubles when full, 64 to 128 and so on, so a steady panel soon stops allocating.
        if (count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[count++] = command;
    }
}

/// <summary>What a <see cref="UIDrawCommand"/> draws.</summary>
internal enum UIDrawCommandKind
{
    Texture, Triangle, FillRect, RoundedRect, StrokeRect, Circle, Line, PushScissor, PopScissor,
}

/// <summary>One recorded 2D draw. Plain data, so two lists compare byte for byte.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct UIDrawCommand
{
    /// <summary>
    /// Kind decides which fields count. A is the target rectangle and B the texture source; P0 to
    /// P2 are screen points, with U0 to U2 their texture coordinates. F is a corner radius, a
    /// thickness, a circle radius or a rotation in degrees.
    /// </summary>
    public UIDrawCommandKind Kind;
    public TextureHandle Texture;
    public Rect A;
    public Rect B;
    public Vector2 P0, P1, P2, U0, U1, U2;
    public float F;
    public Color Color;

    /// <summary>Equal lists draw the same pixels.</summary>
    public static bool SameDrawing(ReadOnlySpan<UIDrawCommand> a, ReadOnlySpan<UIDrawCommand> b) =>
        a.Length == b.Length && MemoryMarshal.AsBytes(a).SequenceEqual(MemoryMarshal.AsBytes(b));

    /// <summary>
    /// Gives a box that holds the drawing, used to size and place a layer; too small a box would
    /// cut pixels off.
    /// </summary>
    public readonly Rect Bounds()
    {
        switch (Kind)
        {
            // Has to stand before the plain Texture case, which would otherwise be used for
            // rotated ones as well.
            case UIDrawCommandKind.Texture when F != 0f:
            {
                // Rotated about the centre: the circle through the corners holds it.
                var c = A.Center;
                // A 30 by 40 rectangle has a diagonal of 50, so r is 25 and the box is 50 by 50
                // around the centre, enough for any angle.
                var r = MathF.Sqrt(A.Width * A.Width + A.Height * A.Height) * 0.5f;
                return new Rect(c.X - r, c.Y - r, 2 * r, 2 * r);
            }
            case UIDrawCommandKind.Texture:
            case UIDrawCommandKind.FillRect:
            case UIDrawCommandKind.RoundedRect:
            case UIDrawCommandKind.StrokeRect:
                // Sorts the edges, so a flipped rectangle still gives a positive size and is not
                // skipped as empty.
                return Rect.MinMax(MathF.Min(A.X, A.XMax), MathF.Min(A.Y, A.YMax), MathF.Max(A.X, A.XMax), MathF.Max(A.Y, A.YMax));
            case UIDrawCommandKind.Triangle:
                return Rect.MinMax(MathF.Min(P0.X, MathF.Min(P1.X, P2.X)), MathF.Min(P0.Y, MathF.Min(P1.Y, P2.Y)),
                    MathF.Max(P0.X, MathF.Max(P1.X, P2.X)), MathF.Max(P0.Y, MathF.Max(P1.Y, P2.Y)));
            case UIDrawCommandKind.Circle:
                return new Rect(P0.X - F, P0.Y - F, 2 * F, 2 * F);
            case UIDrawCommandKind.Line:
            {
                // Half the thickness is added on every side, ends included: (10,20) to (50,20)
                // with thickness 4 gives (8,18) to (52,22).
                var h = F * 0.5f;
                return Rect.MinMax(MathF.Min(P0.X, P1.X) - h, MathF.Min(P0.Y, P1.Y) - h, MathF.Max(P0.X, P1.X) + h, MathF.Max(P0.Y, P1.Y) + h);
            }
            // Clip commands paint nothing themselves, so they return an empty box that the
            // recorder's Bounds skips.
            default:
                return default;
        }
    }

    public readonly void Replay(IGraphics2D g, Vector2 o)
    {
        // Only screen positions move; B and the texture coordinates are passed on unchanged. With
        // an offset of (-300,-200), a box at (310,220) lands at (10,20) in the layer.
        var a = new Rect(A.X + o.X, A.Y + o.Y, A.Width, A.Height);
        switch (Kind)
        {
            case UIDrawCommandKind.Texture:
                if (F != 0f) g.DrawTextureRotated(Texture, B, a, F, Color);
                else g.DrawTexture(Texture, B, a, Color);
                break;
            case UIDrawCommandKind.Triangle:
                g.DrawTriangle(Texture, P0 + o, P1 + o, P2 + o, U0, U1, U2, Color);
                break;
            case UIDrawCommandKind.FillRect:
                g.FillRect(a, Color);
                break;
            case UIDrawCommandKind.RoundedRect:
                g.FillRoundedRect(a, F, Color);
                break;
            case UIDrawCommandKind.StrokeRect:
                g.StrokeRect(a, F, Color);
                break;
            case UIDrawCommandKind.Circle:
                g.FillCircle(P0 + o, F, Color);
                break;
            case UIDrawCommandKind.Line:
                g.DrawLine(P0 + o, P1 + o, F, Color);
                break;
            // The clip moves by the same offset as the drawing, so it keeps cutting at the same
            // place.
            case UIDrawCommandKind.PushScissor:
                g.PushScissor(a);
                break;
            case UIDrawCommandKind.PopScissor:
                g.PopScissor();
                break;
        }
    }
}
