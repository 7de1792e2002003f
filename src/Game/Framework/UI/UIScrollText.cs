using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;

namespace Liyuan.Game.Framework.UI;

/// <summary>
/// A long text in a vertical scroll view (notice, mail body, agreements): the content grows to the wrapped text's
/// height, so the wheel or a drag scrolls it when it is taller than the view.
/// </summary>
public sealed class UIScrollText : Behaviour
{
    public UIScrollView scroll = null!;
    public UILabel label = null!;
    public float padding = 8f;

    private float laidOutWidth = -1f;
    private string laidOutText = "";

    /// <summary>The text shown.</summary>
    public string Text => label.Text;

    /// <summary>Sets the text and scrolls back to the top.</summary>
    public void SetText(string? text)
    {
        label.Text = text ?? "";
        scroll.ScrollOffset = Vector2.Zero;
        laidOutWidth = -1f;
        Relayout();
    }

    protected override void Update() => Relayout();

    private void Relayout()
    {
        var width = scroll.ViewportSize.X;
        if (width <= 0f || (width == laidOutWidth && ReferenceEquals(laidOutText, label.Text))) return;
        laidOutWidth = width;
        laidOutText = label.Text;
        var inner = MathF.Max(1f, width - 2 * padding);
        var height = label.GetPreferredSize(inner).Y + 2 * padding;
        var content = scroll.Content!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(0, MathF.Max(height, scroll.ViewportSize.Y));
    }

    /// <summary>Builds the view under <paramref name="parent"/> (place it afterwards through its rectangle).</summary>
    public static UIScrollText Build(UIFactory f, UIRect parent, string name, Vector2 size, float fontSize, Color color)
    {
        var view = f.CreateScrollView(parent, name, size, true, f.Style.Surface);
        view.GetComponent<UIImage>()!.CornerRadius = f.Style.ButtonRadius;
        var label = f.CreateLabel(view.Content!, "Text", "", fontSize, color, HorizontalAlignment.Left);
        label.UIRect.Stretch(8, 8, 8, 8);
        label.VerticalAlignment = VerticalAlignment.Top;
        label.RaycastTarget = false;
        return view.GameObject.AddComponent(new UIScrollText { scroll = view, label = label });
    }
}
