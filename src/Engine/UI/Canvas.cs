using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.UI;

/// <summary>
/// Root of a UI tree drawn over the world. The canvas covers the screen; its units follow a reference resolution
/// (1280×720 unless set) scaled with the window: the scale is the width ratio and the height ratio blended in log space
/// by <see cref="MatchWidthOrHeight"/> (0 width, 1 height). Canvases stack by <see cref="SortOrder"/> (higher on top,
/// ties in creation order); inside a canvas later siblings draw on top. Put it on a root object; it adds the object's
/// <see cref="UIRect"/> itself. Create one with <see cref="UISystem.CreateCanvas"/>.
/// </summary>
public sealed class Canvas : Component
{
    private int sortOrder;

    /// <summary>Creates a canvas for a UI system (attach it with <c>AddComponent(new Canvas(ui))</c>).</summary>
    public Canvas(UISystem system)
    {
        UISystem = system ?? throw new ArgumentNullException(nameof(system));
    }

    /// <summary>The UI system that lays out, draws and feeds input to this canvas.</summary>
    public UISystem UISystem { get; }

    /// <summary>The canvas's own rectangle (the whole screen).</summary>
    public UIRect Rect { get; private set; } = null!;

    /// <summary>Stacking order among canvases; higher draws later and gets pointer events first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            UISystem.MarkCanvasOrderDirty();
        }
    }

    /// <summary>Resolution the layout is designed for, in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0: scale with the width, 1: with the height, between: blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Screen size in pixels at the last layout.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>Canvas size in canvas units at the last layout.</summary>
    public Vector2 Size => Rect.Size;

    internal int CreationIndex { get; set; }

    /// <summary>Screen pixels (top-left origin, y down) to canvas units (bottom-left origin, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X / ScaleFactor, (ScreenSize.Y - screen.Y) / ScaleFactor);

    /// <summary>Canvas units to screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => new(canvas.X * ScaleFactor, ScreenSize.Y - canvas.Y * ScaleFactor);

    /// <summary>The scale factor for a screen size.</summary>
    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        var logW = MathF.Log2(screen.X / reference.X);
        var logH = MathF.Log2(screen.Y / reference.Y);
        var m = Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    internal void UpdateRoot()
    {
        var screen = UISystem.Graphics.ScreenSize;
        ScreenSize = screen;
        ScaleFactor = ComputeScale(screen, ReferenceResolution, MatchWidthOrHeight);
        Rect.SetRoot(this, screen / ScaleFactor);
    }

    internal override void OnAttached()
    {
        Rect = GameObject.GetComponent<UIRect>() ?? GameObject.AddComponent<UIRect>();
        UISystem.Register(this);
    }

    internal override void OnDestroyedInternal() => UISystem.Unregister(this);
}
