using R3;

namespace Liyuan.Engine.UI;

/// <summary>
/// An on/off control: a click flips it. In a <see cref="UIToggleGroup"/>, turning one on turns the others off, and
/// without <see cref="UIToggleGroup.AllowSwitchOff"/> a click on the one that is on leaves it on.
/// <see cref="Graphic"/> (the check mark) is shown only while on.
/// </summary>
public sealed class UIToggle : UISelectable, IPointerClickHandler
{
    private readonly Subject<bool> onValueChanged = new();
    private UIToggleGroup? group;
    private bool isOn;

    /// <summary>The state; setting it notifies listeners when it changes.</summary>
    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>Check mark shown while on.</summary>
    public UIGraphic? Graphic { get; set; }

    /// <summary>The group, or null. A toggle that joins while on turns the others of the group off.</summary>
    public UIToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (isOn && group != null) group.NotifyToggleOn(this, true);
        }
    }

    /// <summary>Changes as a stream.</summary>
    public Observable<bool> OnValueChanged => onValueChanged;

    /// <summary>Changes as an event.</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>Sets the state without notifying anyone (the group still keeps one on).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (isOn && group != null && !group.AllowSwitchOff) return;
        Set(!isOn, true);
    }

    /// <inheritdoc />
    protected internal override void OnCanvasUpdate(UIUpdateContext context)
    {
        base.OnCanvasUpdate(context);
        UpdateGraphic();
    }

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        group?.Unregister(this);
        onValueChanged.Dispose();
    }

    internal void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        if (value) group?.NotifyToggleOn(this, notify);
        UpdateGraphic();
        if (!notify) return;
        onValueChanged.OnNext(value);
        ValueChanged?.Invoke(value);
    }

    private void UpdateGraphic()
    {
        if (Graphic != null && !Graphic.IsDestroyed) Graphic.Enabled = isOn;
    }
}
