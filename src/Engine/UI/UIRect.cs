using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.UI;

/// <summary>
/// Placement of a UI object inside its parent, in canvas units with y up (like the usual rect-transform model):
/// anchors are fractions of the parent (0,0 bottom-left, 1,1 top-right), the pivot is a fraction of this rectangle,
/// <see cref="AnchoredPosition"/> is the pivot's offset from the anchor reference point and <see cref="SizeDelta"/> is
/// the size beyond the anchors' span. The anchored position lives in the transform's local position (x, y), and the
/// transform's local scale (x, y) scales the rectangle and its children about the pivot, so position and scale tweens move UI.
/// Rotation is not applied to UI. <see cref="ScreenRect"/> is the result in screen pixels (top-left origin, y down),
/// updated by the UI system's layout pass each frame (and on demand by <see cref="RefreshLayout"/>).
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);

    internal readonly List<UIElement> Elements = new(2);
    internal UICanvasGroup? Group;
    internal UIMask? Mask;
    internal UIDrawCache? DrawCache;
    internal Rect LocalRect;          // in the parent's frame, min corner + size, y up
    internal Vector2 WorldScale = Vector2.One;
    internal Vector2 WorldOffset;

    /// <summary>Lower-left anchor as a fraction of the parent.</summary>
    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }

    /// <summary>Upper-right anchor as a fraction of the parent.</summary>
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }

    /// <summary>Pivot as a fraction of this rectangle (0,0 bottom-left).</summary>
    public Vector2 Pivot { get => pivot; set => pivot = value; }

    /// <summary>Size beyond the span between the anchors; with equal anchors it is the size.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>Pivot position relative to the anchor reference point (stored in the transform's local x, y).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = Transform.LocalPosition;
            if (p.X == value.X && p.Y == value.Y) return;
            Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>The canvas this rectangle was last laid out under.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Size in canvas units as of the last layout (before scaling).</summary>
    public Vector2 Size => LocalRect.Size;

    /// <summary>The rectangle in its own space relative to the pivot, canvas units, y up (x, y = lower-left corner).</summary>
    public Rect Rect => new(-pivot.X * LocalRect.Width, -pivot.Y * LocalRect.Height, LocalRect.Width, LocalRect.Height);

    /// <summary>The rectangle on the canvas after scaling, canvas units, y up (x, y = lower-left corner).</summary>
    public Rect CanvasRect
    {
        get
        {
            var min = LocalRect.Position * WorldScale + WorldOffset;
            var size = LocalRect.Size * WorldScale;
            return new Rect(MathF.Min(min.X, min.X + size.X), MathF.Min(min.Y, min.Y + size.Y), MathF.Abs(size.X), MathF.Abs(size.Y));
        }
    }

    /// <summary>The rectangle on screen in pixels (top-left origin, y down) as of the last layout.</summary>
    public Rect ScreenRect { get; private set; }

    /// <summary>Sets both anchors, the pivot and the position to a preset; the size delta is kept unless stretching.</summary>
    public void SetAnchor(UIAnchor anchor)
    {
        (anchorMin, anchorMax, pivot) = anchor switch
        {
            UIAnchor.TopLeft => (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)),
            UIAnchor.Top => (new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)),
            UIAnchor.TopRight => (new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1)),
            UIAnchor.Left => (new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f)),
            UIAnchor.Center => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
            UIAnchor.Right => (new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f)),
            UIAnchor.BottomLeft => (new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0)),
            UIAnchor.Bottom => (new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0)),
            UIAnchor.BottomRight => (new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0)),
            UIAnchor.StretchTop => (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)),
            UIAnchor.StretchMiddle => (new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f)),
            UIAnchor.StretchBottom => (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0)),
            UIAnchor.StretchLeft => (new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f)),
            UIAnchor.StretchCenter => (new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f)),
            UIAnchor.StretchRight => (new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f)),
            _ => (Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f)),
        };
        var stretchX = anchorMin.X != anchorMax.X;
        var stretchY = anchorMin.Y != anchorMax.Y;
        sizeDelta = new Vector2(stretchX ? 0 : sizeDelta.X, stretchY ? 0 : sizeDelta.Y);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Pins the rectangle with a preset, then places it: <paramref name="size"/> is the size along pinned axes and the
    /// size delta along stretched ones.
    /// </summary>
    public UIRect Place(UIAnchor anchor, Vector2 position, Vector2 size)
    {
        SetAnchor(anchor);
        sizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Fills the parent minus insets (canvas units from each edge).</summary>
    public UIRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Size of this rectangle inside a parent of the given size (no layout needed).</summary>
    public Vector2 SizeIn(Vector2 parentSize) => parentSize * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>
    /// Converts a screen point (pixels, top-left origin) to this rectangle's local space: canvas units relative to the
    /// pivot, y up. Returns false when the rectangle is not under a canvas or is scaled to nothing.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        RefreshLayout();
        localPoint = Vector2.Zero;
        var canvas = Canvas;
        if (canvas == null || WorldScale.X == 0 || WorldScale.Y == 0) return false;
        var c = canvas.ScreenToCanvas(screenPoint);
        var q = (c - WorldOffset) / WorldScale;
        localPoint = q - (LocalRect.Position + LocalRect.Size * pivot);
        return true;
    }

    /// <summary>True when the screen point lies inside the rectangle as of the last layout.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>Recomputes this rectangle and its ancestors now (the layout pass does it for everything once per frame).</summary>
    public void RefreshLayout()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null)
        {
            canvas.UpdateRoot();
            return;
        }
        var parent = ParentRect();
        if (parent == null)
        {
            Canvas = null;
            return;
        }
        parent.RefreshLayout();
        ComputeFrom(parent);
    }

    internal UIRect? ParentRect()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var r = t.GameObject.GetComponent<UIRect>();
            if (r != null) return r;
        }
        return null;
    }

    internal void SetRoot(Canvas canvas, Vector2 canvasSize)
    {
        Canvas = canvas;
        LocalRect = new Rect(0, 0, canvasSize.X, canvasSize.Y);
        WorldScale = Vector2.One;
        WorldOffset = Vector2.Zero;
        UpdateScreenRect();
    }

    internal void ComputeFrom(UIRect parent)
    {
        Canvas = parent.Canvas;
        var pr = parent.LocalRect;
        var aMin = pr.Position + pr.Size * anchorMin;
        var aMax = pr.Position + pr.Size * anchorMax;
        var size = aMax - aMin + sizeDelta;
        var pivotPos = aMin + (aMax - aMin) * pivot + AnchoredPosition;
        LocalRect = new Rect(pivotPos.X - size.X * pivot.X, pivotPos.Y - size.Y * pivot.Y, size.X, size.Y);
        var ls = Transform.LocalScale;
        var s = new Vector2(ls.X, ls.Y);
        WorldScale = s * parent.WorldScale;
        WorldOffset = pivotPos * (Vector2.One - s) * parent.WorldScale + parent.WorldOffset;
        UpdateScreenRect();
    }

    private void UpdateScreenRect()
    {
        var canvas = Canvas;
        if (canvas == null) { ScreenRect = default; return; }
        var r = CanvasRect;
        var k = canvas.ScaleFactor;
        ScreenRect = new Rect(r.X * k, canvas.ScreenSize.Y - (r.Y + r.Height) * k, r.Width * k, r.Height * k);
    }
}
