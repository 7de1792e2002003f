using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;

namespace Liyuan.Game.Framework.UI;

/// <summary>
/// One switch of the settings panel: the "开" plate while on, the "关" plate and the grey cover while off. Pressing
/// either plate flips the switch, tells the panel (index, new state) and redraws the row.
/// </summary>
public sealed class UI_Setting_Item : Behaviour
{
    public GameObject closeMask = null!;
    public UIButton openButton = null!;
    public UIButton closeButton = null!;
    public int index;
    public bool isOn;
    public UI_Setting? ui_Setting;

    private bool bound;

    public void Init(UI_Setting panel, int rowIndex, bool on)
    {
        ui_Setting = panel;
        index = rowIndex;
        isOn = on;
        if (!bound)
        {
            bound = true;
            openButton.Clicked += Flip;
            closeButton.Clicked += Flip;
        }
        Refresh();
    }

    /// <summary>Shows the state without telling the panel (the panel reads it back from where it is kept).</summary>
    public void SetState(bool on)
    {
        isOn = on;
        Refresh();
    }

    private void Flip()
    {
        isOn = !isOn;
        ui_Setting?.SettingSwitch(index, isOn);
        Refresh();
    }

    private void Refresh()
    {
        openButton.GameObject.SetActive(isOn);
        closeButton.GameObject.SetActive(!isOn);
        closeMask.SetActive(!isOn);
    }

    /// <summary>The switch: a pill 124×48 at the right of <paramref name="row"/>.</summary>
    public static UI_Setting_Item Build(UIFactory f, UIRect row, string name)
    {
        var size = new Vector2(124, 48);
        var root = f.CreateRect(row, name, size);
        root.Place(UIAnchor.Right, new Vector2(-16, 0), size);
        var on = Pill(f, root, "OpenButton", "开", f.Style.Success, true);
        var off = Pill(f, root, "CloseButton", "关", f.Style.Neutral, false);
        // The grey shade of the whole row while the switch is off, under the title and the switch.
        var mask = f.CreateImage(row, "CloseMask", Vector2.Zero, new Color(0.25f, 0.2f, 0.15f, 0.12f));
        mask.UIRect.Stretch();
        mask.CornerRadius = f.Style.ButtonRadius;
        mask.RaycastTarget = false;
        mask.Transform.SetSiblingIndex(0);
        return root.GameObject.AddComponent(new UI_Setting_Item { openButton = on, closeButton = off, closeMask = mask.GameObject });
    }

    private static UIButton Pill(UIFactory f, UIRect parent, string name, string text, Color color, bool knobRight)
    {
        var size = parent.SizeDelta;
        var button = f.CreateButton(parent, name, "", size);
        var plate = (UIImage)button.TargetGraphic!;
        plate.Color = color;
        plate.CornerRadius = size.Y * 0.5f;
        var knob = f.CreateImage(button.UIRect, "Knob", new Vector2(40, 40), Color.White);
        knob.CornerRadius = 20;
        knob.RaycastTarget = false;
        knob.UIRect.Place(knobRight ? UIAnchor.Right : UIAnchor.Left, new Vector2(knobRight ? -4 : 4, 0), new Vector2(40, 40));
        var label = UIFactory.LabelOf(button)!;
        label.Text = text;
        label.FontSize = f.Style.SmallSize;
        label.UIRect.Place(knobRight ? UIAnchor.Left : UIAnchor.Right, new Vector2(knobRight ? 18 : -18, 0), new Vector2(50, 40));
        return button;
    }
}
