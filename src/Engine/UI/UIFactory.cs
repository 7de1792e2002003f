using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;

namespace Liyuan.Engine.UI;

/// <summary>
/// Builds the common widgets in code in the shared <see cref="UIStyle"/>, so every panel looks alike. Each method creates
/// child objects under <c>parent</c>, centred with the given size unless it says otherwise; adjust placement afterwards
/// with <see cref="UIRect.Place"/>, <see cref="UIRect.SetAnchor"/> or <see cref="UIRect.Stretch"/>.
/// </summary>
public sealed class UIFactory
{
    /// <summary>Creates a factory for a style (the default style when null).</summary>
    public UIFactory(UIStyle? style = null) => Style = style ?? UIStyle.Default;

    /// <summary>The style used.</summary>
    public UIStyle Style { get; }

    /// <summary>An empty rectangle (a group or container), centred with a size.</summary>
    public UIRect CreateRect(UIRect parent, string name, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(name, parent.Transform);
        var rect = go.AddComponent<UIRect>();
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>An empty rectangle filling the parent.</summary>
    public UIRect CreateStretch(UIRect parent, string name) => CreateRect(parent, name, Vector2.Zero).Stretch();

    /// <summary>A flat image or a sprite.</summary>
    public UIImage CreateImage(UIRect parent, string name, Vector2 size, Color? color = null, UISprite? sprite = null)
    {
        var image = CreateRect(parent, name, size).GameObject.AddComponent<UIImage>();
        image.Color = color ?? Color.White;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A panel: rounded corners, soft shadow, blocks the pointer.</summary>
    public UIImage CreatePanel(UIRect parent, string name, Vector2 size, Color? color = null)
    {
        var image = CreateImage(parent, name, size, color ?? Style.Panel);
        image.CornerRadius = Style.PanelRadius;
        image.Shadow = true;
        image.ShadowColor = Style.Shadow;
        image.ShadowBlur = Style.ShadowBlur;
        image.ShadowOffset = Style.ShadowOffset;
        return image;
    }

    /// <summary>A full-screen dimming layer that swallows taps (behind popups).</summary>
    public UIImage CreateOverlay(UIRect parent, string name)
    {
        var image = CreateImage(parent, name, Vector2.Zero, Style.Overlay);
        image.UIRect.Stretch();
        return image;
    }

    /// <summary>
    /// A label; without <paramref name="size"/> it fills the parent. Dark text, centred, wrapping, rich text on.
    /// </summary>
    public UILabel CreateLabel(UIRect parent, string name, string text, float? fontSize = null, Color? color = null,
        HorizontalAlignment alignment = HorizontalAlignment.Center, Vector2? size = null)
    {
        var rect = size is { } s ? CreateRect(parent, name, s) : CreateStretch(parent, name);
        var label = rect.GameObject.AddComponent<UILabel>();
        label.Text = text;
        label.FontSize = fontSize ?? Style.BodySize;
        label.Color = color ?? Style.TextDark;
        label.Alignment = alignment;
        label.VerticalAlignment = VerticalAlignment.Middle;
        return label;
    }

    /// <summary>A title bar across the top of a panel with a centred title (child "Title").</summary>
    public UIImage CreateHeader(UIRect panel, string title, float height = 72f)
    {
        var bar = CreateImage(panel, "Header", new Vector2(0, height), Style.Header);
        bar.UIRect.Place(UIAnchor.StretchTop, Vector2.Zero, new Vector2(0, height));
        bar.CornerRadius = Style.PanelRadius;
        // Square lower corners: the bar meets the panel body in a straight line.
        var foot = CreateImage(bar.UIRect, "Foot", Vector2.Zero, Style.Header);
        foot.UIRect.Place(UIAnchor.StretchBottom, Vector2.Zero, new Vector2(0, MathF.Min(Style.PanelRadius, height * 0.5f)));
        foot.RaycastTarget = false;
        CreateLabel(bar.UIRect, "Title", title, Style.TitleSize, Style.TextLight).Shadow = true;
        return bar;
    }

    /// <summary>
    /// A button: a rounded coloured plate (the button's own image, its target graphic) with a label child "Label".
    /// Hover, pressed and disabled looks tint the plate.
    /// </summary>
    public UIButton CreateButton(UIRect parent, string name, string text, Vector2 size, UIButtonKind kind = UIButtonKind.Primary)
    {
        var plate = CreateImage(parent, name, size, Style.ButtonColor(kind));
        plate.CornerRadius = Style.ButtonRadius;
        plate.Shadow = true;
        plate.ShadowColor = Style.Shadow;
        plate.ShadowBlur = Style.ShadowBlur * 0.5f;
        plate.ShadowOffset = new Vector2(0, -3);
        var button = plate.GameObject.AddComponent<UIButton>();
        var label = CreateLabel(plate.UIRect, "Label", text, Style.ButtonTextSize, Style.TextLight);
        label.Shadow = true;
        label.ShadowColor = new Color(0, 0, 0, 0.25f);
        label.Wrap = false;
        label.UIRect.Stretch(8, 4, 8, 4);
        return button;
    }

    /// <summary>The label a <see cref="CreateButton"/> button carries, or null.</summary>
    public static UILabel? LabelOf(UIButton button) => button.Transform.Find("Label")?.GameObject.GetComponent<UILabel>();

    /// <summary>A button showing a sprite (no plate).</summary>
    public UIButton CreateIconButton(UIRect parent, string name, UISprite sprite, Vector2 size)
    {
        var image = CreateImage(parent, name, size, Color.White, sprite);
        image.PreserveAspect = true;
        return image.GameObject.AddComponent<UIButton>();
    }

    /// <summary>A round red close button ("×") pinned to the parent's top-right corner.</summary>
    public UIButton CreateCloseButton(UIRect parent, float size = 56f)
    {
        var button = CreateButton(parent, "CloseButton", "×", new Vector2(size, size), UIButtonKind.Danger);
        button.UIRect.Place(UIAnchor.TopRight, new Vector2(size * 0.25f, size * 0.25f), new Vector2(size, size));
        ((UIImage)button.TargetGraphic!).CornerRadius = size * 0.5f;
        var label = LabelOf(button)!;
        label.FontSize = size * 0.6f;
        return button;
    }

    /// <summary>
    /// A toggle: a rounded box (child "Box") with a check mark (child "Box/Check") and a label (child "Label") to its right.
    /// </summary>
    public UIToggle CreateToggle(UIRect parent, string name, string text, Vector2 size, UIToggleGroup? group = null, bool isOn = false)
    {
        var root = CreateRect(parent, name, size);
        var hit = root.GameObject.AddComponent<UIImage>();
        hit.Color = Color.Clear;
        var box = CreateImage(root, "Box", new Vector2(size.Y, size.Y), Style.Field);
        box.UIRect.Place(UIAnchor.Left, Vector2.Zero, new Vector2(size.Y * 0.8f, size.Y * 0.8f));
        box.CornerRadius = Style.ButtonRadius * 0.6f;
        box.OutlineWidth = 3;
        box.OutlineColor = Style.Outline;
        var check = CreateImage(box.UIRect, "Check", Vector2.Zero, Style.Success);
        check.UIRect.Stretch(7, 7, 7, 7);
        check.CornerRadius = Style.ButtonRadius * 0.4f;
        check.RaycastTarget = false;
        var label = CreateLabel(root, "Label", text, Style.BodySize, Style.TextDark, HorizontalAlignment.Left);
        label.UIRect.Stretch(left: size.Y, right: 0);
        label.Wrap = false;
        var toggle = root.GameObject.AddComponent<UIToggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Group = group;
        check.Enabled = toggle.IsOn;
        return toggle;
    }

    /// <summary>
    /// A slider: a rounded track, a fill ("Fill Area/Fill") and, when <paramref name="interactable"/>, a round handle
    /// ("Handle Area/Handle"). Without a handle it is a progress bar.
    /// </summary>
    public UISlider CreateSlider(UIRect parent, string name, Vector2 size, bool interactable = true, Color? fill = null)
    {
        var track = CreateImage(parent, name, size, Style.Track);
        track.CornerRadius = size.Y * 0.5f;
        var fillArea = CreateStretch(track.UIRect, "Fill Area");
        var fillImage = CreateImage(fillArea, "Fill", Vector2.Zero, fill ?? Style.Success);
        fillImage.CornerRadius = size.Y * 0.5f;
        fillImage.RaycastTarget = false;
        fillImage.UIRect.SizeDelta = Vector2.Zero;
        var slider = track.GameObject.AddComponent<UISlider>();
        slider.FillRect = fillImage.UIRect;
        slider.Interactable = interactable;
        slider.Transition = UITransition.None;
        if (interactable)
        {
            var handleArea = CreateStretch(track.UIRect, "Handle Area");
            var handle = CreateImage(handleArea, "Handle", Vector2.Zero, Color.White);
            var d = size.Y * 1.6f;
            handle.UIRect.SizeDelta = new Vector2(d, d);
            handle.CornerRadius = d * 0.5f;
            handle.OutlineWidth = 3;
            handle.OutlineColor = Style.Outline;
            handle.Shadow = true;
            handle.ShadowBlur = 6;
            handle.ShadowColor = Style.Shadow;
            slider.HandleRect = handle.UIRect;
            slider.TargetGraphic = handle;
            slider.Transition = UITransition.ColorTint;
            // The handle's centre travels along the track.
            handle.UIRect.Pivot = new Vector2(0.5f, 0.5f);
            handle.UIRect.SizeDelta = new Vector2(d, d - size.Y);
        }
        return slider;
    }

    /// <summary>A display-only bar (a slider without a handle that ignores the pointer).</summary>
    public UISlider CreateProgressBar(UIRect parent, string name, Vector2 size, Color? fill = null)
    {
        var bar = CreateSlider(parent, name, size, false, fill);
        bar.GetComponent<UIImage>()!.RaycastTarget = false;
        return bar;
    }

    /// <summary>
    /// A one-line input field: white rounded box, a clipped text area ("Text Area") with the placeholder, the text and the caret.
    /// </summary>
    public UIInputField CreateInputField(UIRect parent, string name, string placeholder, Vector2 size, int characterLimit = 0)
    {
        var box = CreateImage(parent, name, size, Style.Field);
        box.CornerRadius = Style.ButtonRadius * 0.7f;
        box.OutlineWidth = 2;
        box.OutlineColor = Style.Outline;
        var area = CreateStretch(box.UIRect, "Text Area");
        area.Stretch(Style.Padding * 0.6f, 4, Style.Padding * 0.6f, 4);
        area.GameObject.AddComponent<UIMask>();
        var hint = CreateLabel(area, "Placeholder", placeholder, Style.BodySize, Style.TextMuted, HorizontalAlignment.Left);
        hint.Wrap = false;
        var text = CreateLabel(area, "Text", string.Empty, Style.BodySize, Style.TextDark, HorizontalAlignment.Left);
        text.Wrap = false;
        text.RichText = false;
        var caret = CreateImage(area, "Caret", new Vector2(2, Style.BodySize), Style.TextDark);
        caret.RaycastTarget = false;
        caret.Enabled = false;
        var field = box.GameObject.AddComponent<UIInputField>();
        field.TextLabel = text;
        field.Placeholder = hint;
        field.Caret = caret;
        field.CharacterLimit = characterLimit;
        field.Transition = UITransition.None;
        return field;
    }

    /// <summary>
    /// A scroll view: this object is the clipped viewport (its image catches drags anywhere in it) and child "Content" the
    /// moving rectangle. Add cells to the content, or use <see cref="CreateRecycleList"/>.
    /// </summary>
    public UIScrollView CreateScrollView(UIRect parent, string name, Vector2 size, bool vertical = true, Color? background = null)
    {
        var view = CreateImage(parent, name, size, background ?? Color.Clear);
        view.GameObject.AddComponent<UIMask>();
        var content = CreateRect(view.UIRect, "Content", size);
        var scroll = view.GameObject.AddComponent<UIScrollView>();
        scroll.Vertical = vertical;
        scroll.Horizontal = !vertical;
        scroll.Content = content;
        return scroll;
    }

    /// <summary>A recycling list in a new scroll view; call <see cref="UIRecycleList.SetItemCount"/> to fill it.</summary>
    public UIRecycleList CreateRecycleList(UIRect parent, string name, Vector2 size, float cellSize,
        Func<UIRect, UIRect> createCell, Action<UIRect, int> fillCell, bool vertical = true, float spacing = 0)
    {
        var scroll = CreateScrollView(parent, name, size, vertical);
        var list = scroll.GameObject.AddComponent<UIRecycleList>();
        list.Horizontal = !vertical;
        list.CellSize = cellSize;
        list.Spacing = spacing < 0 ? Style.Spacing : spacing;
        list.Initialize(createCell, fillCell);
        return list;
    }

    /// <summary>A recycling grid in a new vertical scroll view.</summary>
    public UIRecycleGrid CreateRecycleGrid(UIRect parent, string name, Vector2 size, Vector2 cellSize,
        Func<UIRect, UIRect> createCell, Action<UIRect, int> fillCell, int columns = 0)
    {
        var scroll = CreateScrollView(parent, name, size, true);
        var grid = scroll.GameObject.AddComponent<UIRecycleGrid>();
        grid.CellSize = cellSize;
        grid.Spacing = new Vector2(Style.Spacing, Style.Spacing);
        grid.Padding = new Vector4(Style.Spacing, Style.Spacing, Style.Spacing, Style.Spacing);
        grid.ColumnCount = columns;
        grid.Initialize(createCell, fillCell);
        return grid;
    }

    /// <summary>A full-screen cover with one open rectangle (tutorial highlight).</summary>
    public UIHoleMask CreateHoleMask(UIRect parent, string name, UIRect? target = null)
    {
        var rect = CreateStretch(parent, name);
        var mask = rect.GameObject.AddComponent<UIHoleMask>();
        mask.Color = Style.Overlay;
        mask.Target = target;
        mask.Padding = 6;
        return mask;
    }
}
