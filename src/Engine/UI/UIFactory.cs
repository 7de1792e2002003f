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
}
