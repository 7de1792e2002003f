using System.Numerics;
using R3;

namespace Liyuan.Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging (with inertia) and by the wheel, clamped to the content.
/// The viewport is this object's rectangle unless <see cref="Viewport"/> names a child; give it a <see cref="UIMask"/>.
/// The content is pinned to the viewport's top-left: <see cref="ScrollOffset"/> is how far it is scrolled right and down
/// (canvas units, from 0 to <see cref="MaxScrollOffset"/>).
/// </summary>
public sealed class UIScrollView : UIElement, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerDownHandler
{
    private readonly Subject<Vector2> onValueChanged = new();
    private UIRect? content;
    private Vector2 offset;
    private Vector2 velocity;
    private bool dragging;
    private Vector2 dragStartOffset;
    private Vector2 dragStartLocal;
    private double lastDragTime;
    private double time;
    private int syncedPass;

    /// <summary>The moving rectangle (its anchors and pivot are set to the viewport's top-left).</summary>
    public UIRect? Content
    {
        get => content;
        set
        {
            content = value;
            if (value != null) PinContent(value);
        }
    }

    /// <summary>The visible area; null means this object's rectangle.</summary>
    public UIRect? Viewport { get; set; }

    /// <summary>Scrolls sideways.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Scrolls up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Keeps moving after a drag is released, slowing down.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Current coasting speed in canvas units per second (x right, y down the content).</summary>
    public Vector2 Velocity => velocity;

    /// <summary>True while a drag is scrolling.</summary>
    public bool IsDragging => dragging;

    /// <summary>Offset changes.</summary>
    public Observable<Vector2> OnValueChanged => onValueChanged;

    /// <summary>How far the content is scrolled (x right, y down), clamped at the next layout.</summary>
    public Vector2 ScrollOffset
    {
        get => offset;
        set
        {
            offset = Clamp(value);
            Apply();
        }
    }

    /// <summary>Size of the visible area in canvas units.</summary>
    public Vector2 ViewportSize
    {
        get
        {
            var own = UIRect.Size;
            var vp = Viewport;
            return vp == null || vp == UIRect ? own : vp.SizeIn(own);
        }
    }

    /// <summary>Size of the content in canvas units.</summary>
    public Vector2 ContentSize => content?.SizeIn(ViewportSize) ?? Vector2.Zero;

    /// <summary>Largest offset on each axis.</summary>
    public Vector2 MaxScrollOffset => Vector2.Max(Vector2.Zero, ContentSize - ViewportSize);

    /// <summary>Offset as a fraction of the largest one (0 at the start, 1 at the end).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var max = MaxScrollOffset;
            return new Vector2(max.X > 0 ? offset.X / max.X : 0, max.Y > 0 ? offset.Y / max.Y : 0);
        }
        set => ScrollOffset = value * MaxScrollOffset;
    }

    /// <summary>Stops coasting.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData) => velocity = Vector2.Zero;

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData eventData)
    {
        // Measured from where the finger went down, so the content stays under it once the drag starts.
        if (!TryLocal(eventData.PressPosition, out var local)) return;
        dragging = true;
        velocity = Vector2.Zero;
        dragStartOffset = offset;
        dragStartLocal = local;
        lastDragTime = time;
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || !TryLocal(eventData.Position, out var local)) return;
        var d = local - dragStartLocal;
        var previous = offset;
        // Content follows the finger: dragging up (local y grows) scrolls down the content.
        offset = Clamp(dragStartOffset + new Vector2(Horizontal ? -d.X : 0, Vertical ? d.Y : 0));
        var dt = (float)Math.Max(time - lastDragTime, 1.0 / 240.0);
        var v = (offset - previous) / dt;
        velocity = Vector2.Lerp(velocity, v, 0.8f);
        lastDragTime = time;
        Apply();
    }

    /// <inheritdoc />
    public void OnEndDrag(PointerEventData eventData)
    {
        dragging = false;
        if (!Inertia) velocity = Vector2.Zero;
    }

    /// <inheritdoc />
    public void OnScroll(PointerEventData eventData)
    {
        var wheel = eventData.ScrollDelta;
        velocity = Vector2.Zero;
        var step = ScrollSensitivity;
        var delta = Vertical
            ? new Vector2(Horizontal ? -wheel.X * step : 0, -wheel.Y * step)
            : new Vector2(-(wheel.Y + wheel.X) * step, 0);
        ScrollOffset = offset + delta;
    }

    /// <inheritdoc />
    protected internal override void OnCanvasUpdate(UIUpdateContext context) => Sync(context);

    /// <inheritdoc />
    protected internal override void OnDestroy() => onValueChanged.Dispose();

    /// <summary>Coasts (once per layout pass), clamps and moves the content.</summary>
    internal void Sync(UIUpdateContext context)
    {
        time = context.Time;
        if (syncedPass != context.PassId)
        {
            syncedPass = context.PassId;
            var dt = context.DeltaTime;
            if (!dragging && dt > 0 && velocity != Vector2.Zero)
            {
                offset += velocity * dt;
                velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                if (velocity.LengthSquared() < 1f) velocity = Vector2.Zero;
            }
        }
        var clamped = Clamp(offset);
        if (clamped.X != offset.X) velocity.X = 0;
        if (clamped.Y != offset.Y) velocity.Y = 0;
        offset = clamped;
        Apply();
    }

    private Vector2 Clamp(Vector2 value)
    {
        var max = MaxScrollOffset;
        return new Vector2(Horizontal ? Math.Clamp(value.X, 0, max.X) : 0, Vertical ? Math.Clamp(value.Y, 0, max.Y) : 0);
    }

    private void Apply()
    {
        var c = content;
        if (c == null || c.IsDestroyed) return;
        var target = new Vector2(-offset.X, offset.Y);
        if (c.AnchoredPosition == target) return;
        c.AnchoredPosition = target;
        onValueChanged.OnNext(offset);
    }

    private bool TryLocal(Vector2 screen, out Vector2 local) => (Viewport ?? UIRect).ScreenPointToLocalPoint(screen, out local);

    private static void PinContent(UIRect c)
    {
        // Keep the stretch the content already has on an axis, but measure from the top-left corner.
        var min = c.AnchorMin;
        var max = c.AnchorMax;
        c.AnchorMin = new Vector2(0, min.Y == max.Y ? 1 : 0);
        c.AnchorMax = new Vector2(min.X == max.X ? 0 : 1, 1);
        c.Pivot = new Vector2(0, 1);
        c.AnchoredPosition = Vector2.Zero;
    }
}
