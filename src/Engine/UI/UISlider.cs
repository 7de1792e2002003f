using System.Numerics;
using R3;

namespace Liyuan.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill (its anchors span the value) and a
/// handle (anchored at the value). Pressing or dragging on it sets the value from the pointer when it is usable; a
/// display-only bar is a slider with <see cref="UISelectable.Interactable"/> off.
/// </summary>
public sealed class UISlider : UISelectable, IDragHandler, IBeginDragHandler
{
    private readonly Subject<float> onValueChanged = new();
    private float min;
    private float max = 1f;
    private float value;

    /// <summary>Lowest value.</summary>
    public float MinValue
    {
        get => min;
        set { min = value; Set(this.value, false); }
    }

    /// <summary>Highest value.</summary>
    public float MaxValue
    {
        get => max;
        set { max = value; Set(this.value, false); }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>Growth direction.</summary>
    public UISliderDirection Direction { get; set; }

    /// <summary>Rectangle stretched from the start to the value.</summary>
    public UIRect? FillRect { get; set; }

    /// <summary>Rectangle placed at the value.</summary>
    public UIRect? HandleRect { get; set; }

    /// <summary>The value (clamped, and rounded with <see cref="WholeNumbers"/>); setting it notifies when it changes.</summary>
    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        get => max == min ? 0f : Math.Clamp((value - min) / (max - min), 0f, 1f);
        set => Value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Changes as a stream.</summary>
    public Observable<float> OnValueChanged => onValueChanged;

    /// <summary>Changes as an event.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Sets the value without notifying.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    /// <inheritdoc />
    protected internal override void OnCanvasUpdate(UIUpdateContext context)
    {
        base.OnCanvasUpdate(context);
        UpdateVisuals();
    }

    /// <inheritdoc />
    protected internal override void OnDestroy() => onValueChanged.Dispose();

    private void Set(float v, bool notify)
    {
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (!notify) return;
        onValueChanged.OnNext(v);
        ValueChanged?.Invoke(v);
    }

    private void SetFromPointer(Vector2 screen)
    {
        // The track is the handle's (or fill's) parent: the area they move in.
        var track = HandleRect?.ParentRect() ?? FillRect?.ParentRect() ?? UIRect;
        if (!track.ScreenPointToLocalPoint(screen, out var local)) return;
        var r = track.Rect;
        float t;
        switch (Direction)
        {
            case UISliderDirection.RightToLeft:
                t = r.Width > 0 ? 1f - (local.X - r.X) / r.Width : 0f;
                break;
            case UISliderDirection.BottomToTop:
                t = r.Height > 0 ? (local.Y - r.Y) / r.Height : 0f;
                break;
            case UISliderDirection.TopToBottom:
                t = r.Height > 0 ? 1f - (local.Y - r.Y) / r.Height : 0f;
                break;
            default:
                t = r.Width > 0 ? (local.X - r.X) / r.Width : 0f;
                break;
        }
        NormalizedValue = t;
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var fill = FillRect;
        if (fill != null && !fill.IsDestroyed)
        {
            (fill.AnchorMin, fill.AnchorMax) = Direction switch
            {
                UISliderDirection.RightToLeft => (new Vector2(1 - n, 0), new Vector2(1, 1)),
                UISliderDirection.BottomToTop => (new Vector2(0, 0), new Vector2(1, n)),
                UISliderDirection.TopToBottom => (new Vector2(0, 1 - n), new Vector2(1, 1)),
                _ => (new Vector2(0, 0), new Vector2(n, 1)),
            };
        }
        var handle = HandleRect;
        if (handle != null && !handle.IsDestroyed)
        {
            (handle.AnchorMin, handle.AnchorMax) = Direction switch
            {
                UISliderDirection.RightToLeft => (new Vector2(1 - n, 0), new Vector2(1 - n, 1)),
                UISliderDirection.BottomToTop => (new Vector2(0, n), new Vector2(1, n)),
                UISliderDirection.TopToBottom => (new Vector2(0, 1 - n), new Vector2(1, 1 - n)),
                _ => (new Vector2(n, 0), new Vector2(n, 1)),
            };
        }
    }
}
