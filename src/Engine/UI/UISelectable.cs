using Liyuan.Engine.Core;

namespace Liyuan.Engine.UI;

/// <summary>
/// Base of the controls (button, toggle, slider, input field): tracks hover and press, knows whether it can be used
/// (its own flag and the canvas groups above) and shows normal, highlighted, pressed and disabled looks on its target
/// graphic by tint or sprite.
/// </summary>
public abstract class UISelectable : UIElement, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private UIGraphic? target;
    private bool targetResolved;
    private UISprite? normalSprite;
    private bool normalSpriteKnown;
    private bool groupsInteractable = true;

    /// <summary>Whether the control reacts to the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Graphic that shows the state (default: the first graphic on this object).</summary>
    public UIGraphic? TargetGraphic
    {
        get
        {
            if (!targetResolved && GameObject != null)
            {
                target = GameObject.GetComponent<UIGraphic>();
                targetResolved = target != null;
            }
            return target;
        }
        set
        {
            target = value;
            targetResolved = true;
            normalSpriteKnown = false;
        }
    }

    /// <summary>How states are shown.</summary>
    public UITransition Transition { get; set; } = UITransition.ColorTint;

    /// <summary>Tint when idle.</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Tint under the mouse.</summary>
    public Color HighlightedColor { get; set; } = new(1.06f, 1.06f, 1.06f);

    /// <summary>Tint while held down.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>Tint when not usable.</summary>
    public Color DisabledColor { get; set; } = new(0.62f, 0.62f, 0.62f, 0.75f);

    /// <summary>Sprite under the mouse (sprite swap).</summary>
    public UISprite? HighlightedSprite { get; set; }

    /// <summary>Sprite while held (sprite swap).</summary>
    public UISprite? PressedSprite { get; set; }

    /// <summary>Sprite when not usable (sprite swap).</summary>
    public UISprite? DisabledSprite { get; set; }

    /// <summary>True while a pointer that went down on the control is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>True while the pointer is over the control.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>The current look.</summary>
    public UISelectionState State =>
        !IsInteractable() ? UISelectionState.Disabled
        : IsPressed ? UISelectionState.Pressed
        : IsHovered ? UISelectionState.Highlighted
        : UISelectionState.Normal;

    /// <summary>True when the control is usable: its flag, every canvas group above, and its object active.</summary>
    public bool IsInteractable() => Interactable && groupsInteractable && IsActiveAndEnabled && AncestorGroupsInteractable();

    /// <inheritdoc />
    public virtual void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    /// <inheritdoc />
    public virtual void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) IsPressed = true;
    }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    /// <inheritdoc />
    protected internal override void OnCanvasUpdate(UIUpdateContext context)
    {
        groupsInteractable = context.GroupsInteractable;
        ApplyState();
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        ApplyState();
    }

    /// <summary>Puts the current state's look on the target graphic.</summary>
    protected void ApplyState()
    {
        var g = TargetGraphic;
        if (g == null || g.IsDestroyed) return;
        var state = State;
        switch (Transition)
        {
            case UITransition.ColorTint:
                g.StateTint = state switch
                {
                    UISelectionState.Disabled => DisabledColor,
                    UISelectionState.Pressed => PressedColor,
                    UISelectionState.Highlighted => HighlightedColor,
                    _ => NormalColor,
                };
                break;
            case UITransition.SpriteSwap when g is UIImage image:
                if (!normalSpriteKnown)
                {
                    normalSprite = image.Sprite;
                    normalSpriteKnown = true;
                }
                image.Sprite = state switch
                {
                    UISelectionState.Disabled => DisabledSprite ?? normalSprite,
                    UISelectionState.Pressed => PressedSprite ?? normalSprite,
                    UISelectionState.Highlighted => HighlightedSprite ?? normalSprite,
                    _ => normalSprite,
                };
                break;
        }
    }

    private bool AncestorGroupsInteractable()
    {
        // The layout pass passes the groups down; this covers calls made before the first layout.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rect = t.GameObject.GetComponent<UIRect>();
            if (rect?.Group != null && !rect.Group.Interactable) return false;
        }
        return true;
    }
}
