using R3;

namespace Liyuan.Engine.UI;

/// <summary>
/// A control that reports a click: the pointer went down and came up on it, without a drag taking it away, while it was
/// usable. Subscribe to <see cref="OnClick"/> (dispose the subscription with the panel) or the <see cref="Clicked"/> event.
/// </summary>
public sealed class UIButton : UISelectable, IPointerClickHandler
{
    private readonly Subject<Unit> onClick = new();

    /// <summary>Clicks as a stream.</summary>
    public Observable<Unit> OnClick => onClick;

    /// <summary>Clicks as an event.</summary>
    public event Action? Clicked;

    /// <summary>Clicks delivered so far.</summary>
    public int ClickCount { get; private set; }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) Click();
    }

    /// <summary>Delivers a click now, as if tapped (nothing when the button is not usable).</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        ClickCount++;
        onClick.OnNext(Unit.Default);
        Clicked?.Invoke();
    }

    /// <inheritdoc />
    protected internal override void OnDestroy() => onClick.Dispose();
}
