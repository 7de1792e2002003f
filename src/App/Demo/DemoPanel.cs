/*
 * Builds the widget tree for the demo panel and connects its controls to the running scene. Build
 * creates the canvas and panel, places each row by hand from the top-left corner, and subscribes
 * handlers that capture the player, trail and camera follower passed in. After that the widgets
 * drive those objects directly through events. The returned DemoPanel keeps just the title, which
 * DemoHud reads for its facts.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;

namespace Liyuan.App.Demo;

/// <summary>
/// The demo's widget panel on the right: a Chinese title, a button that sends the player home, a toggle for the spark
/// trail, a slider for the camera distance and a name field. Built with the UI toolkit's factory.
/// </summary>
internal sealed class DemoPanel
{
    public const string TitleText = "砾原守望 · 引擎演示";

    private DemoPanel(UILabel title) => Title = title;

    /// <summary>The title label (its screen rectangle goes into the screenshot facts).</summary>
    public UILabel Title { get; }

    public static DemoPanel Build(UISystem ui, Scene scene, GameObject player, TrailRenderer trail, CameraFollow follow)
    {
        var canvas = ui.CreateCanvas(scene, "DemoCanvas", 10);
        var f = new UIFactory();
        var s = f.Style;
        // Rows are placed at negative y offsets counted down from the panel's top edge. The last
        // one, the list, starts at 424 and is 190 high, so it ends at 614 of the 640 available.
        // Moving or growing a row means shifting the ones below it by hand.
        var panel = f.CreatePanel(canvas.Rect, "Panel", new Vector2(330, 640));
        panel.UIRect.Place(UIAnchor.TopRight, new Vector2(-16, -16), new Vector2(330, 640));

        var title = f.CreateLabel(panel.UIRect, "Title", TitleText, 28, s.TextDark, HorizontalAlignment.Left, new Vector2(290, 44));
        title.UIRect.Place(UIAnchor.TopLeft, new Vector2(20, -16), new Vector2(290, 44));
        title.Wrap = false;

        var home = f.CreateButton(panel.UIRect, "HomeButton", "回到起点", new Vector2(290, 56));
        home.UIRect.Place(UIAnchor.TopLeft, new Vector2(20, -72), new Vector2(290, 56));
        // This is the spot where DemoScene first puts the player; keep the two equal. The position
        // is set directly, without going through CharacterMover.
        home.Clicked += () => player.Transform.Position = new Vector3(0, 0, -6);

        var toggleBox = f.CreateImage(panel.UIRect, "TrailToggle", new Vector2(40, 40), s.Surface);
        toggleBox.CornerRadius = 10;
        toggleBox.UIRect.Place(UIAnchor.TopLeft, new Vector2(20, -146), new Vector2(40, 40));
        var check = f.CreateImage(toggleBox.UIRect, "Check", new Vector2(24, 24), s.Success);
        check.CornerRadius = 6;
        check.UIRect.Place(UIAnchor.Center, Vector2.Zero, new Vector2(24, 24));
        var toggle = toggleBox.GameObject.AddComponent<UIToggle>();
        toggle.Graphic = check;
        // The starting state is set before the handler is attached, so building the panel does not
        // touch the trail.
        toggle.IsOn = true;
        toggle.ValueChanged += on =>
        {
            // Switching off also clears the trail, so the part already drawn goes at once instead
            // of fading out.
            trail.Emitting = on;
            if (!on) trail.Clear();
        };
        var toggleLabel = f.CreateLabel(panel.UIRect, "TrailLabel", "显示火花拖尾", s.SmallSize, s.TextDark, HorizontalAlignment.Left, new Vector2(230, 40));
        toggleLabel.UIRect.Place(UIAnchor.TopLeft, new Vector2(74, -146), new Vector2(230, 40));

        var sliderLabel = f.CreateLabel(panel.UIRect, "DistanceLabel", "镜头距离", s.SmallSize, s.TextDark, HorizontalAlignment.Left, new Vector2(290, 30));
        sliderLabel.UIRect.Place(UIAnchor.TopLeft, new Vector2(20, -200), new Vector2(290, 30));
        var track = f.CreateImage(panel.UIRect, "DistanceSlider", new Vector2(270, 18), s.Track);
        track.CornerRadius = 9;
        track.UIRect.Place(UIAnchor.TopLeft, new Vector2(30, -240), new Vector2(270, 18));
        var fill = f.CreateImage(track.UIRect, "Fill", Vector2.Zero, s.Primary);
        fill.CornerRadius = 9;
        fill.UIRect.Stretch();
        var handle = f.CreateImage(track.UIRect, "Handle", new Vector2(30, 30), Color.White);
        handle.CornerRadius = 15;
        handle.OutlineWidth = 2;
        handle.OutlineColor = s.Outline;
        handle.UIRect.Place(UIAnchor.Left, Vector2.Zero, new Vector2(30, 30));
        var slider = track.GameObject.AddComponent<UISlider>();
        slider.FillRect = fill.UIRect;
        slider.HandleRect = handle.UIRect;
        slider.MinValue = 16;
        slider.MaxValue = 40;
        // Matches the distance of 26 that DemoScene uses for the first camera offset, so handle
        // and camera agree at the start. It is set before the handler is attached and so does not
        // write the offset itself.
        slider.Value = 26;
        // Unit vector pointing from the player back to the camera, so the slider value is the
        // distance in world units. The angles must equal the main camera's rotation in DemoScene;
        // otherwise moving the slider would shift the player away from the centre of the view.
        var back = -Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(45, -15, 0));
        slider.ValueChanged += v => follow.Offset = back * v;

        var nameLabel = f.CreateLabel(panel.UIRect, "NameLabel", "角色名字", s.SmallSize, s.TextDark, HorizontalAlignment.Left, new Vector2(290, 30));
        nameLabel.UIRect.Place(UIAnchor.TopLeft, new Vector2(20, -284), new Vector2(290, 30));
        var field = f.CreateImage(panel.UIRect, "NameField", new Vector2(290, 48), s.Field);
        field.CornerRadius = 10;
        field.OutlineWidth = 2;
        field.OutlineColor = s.Outline;
        field.UIRect.Place(UIAnchor.TopLeft, new Vector2(20, -320), new Vector2(290, 48));
        var text = f.CreateLabel(field.UIRect, "Text", "", s.SmallSize, s.TextDark, HorizontalAlignment.Left);
        text.UIRect.Stretch(14, 4, 14, 4);
        text.Wrap = false;
        // Has the same insets as the text label, so the prompt sits exactly where typed characters
        // appear.
        var placeholder = f.CreateLabel(field.UIRect, "Placeholder", "输入名字…", s.SmallSize, s.TextMuted, HorizontalAlignment.Left);
        placeholder.UIRect.Stretch(14, 4, 14, 4);
        var caret = f.CreateImage(field.UIRect, "Caret", new Vector2(2, 26), s.TextDark);
        var input = field.GameObject.AddComponent<UIInputField>();
        input.TextLabel = text;
        input.Placeholder = placeholder;
        input.Caret = caret;
        input.CharacterLimit = 12;

        var hint = f.CreateLabel(panel.UIRect, "Hint", "WASD / 方向键 / 拖动鼠标 移动", s.SmallSize * 0.85f, s.TextMuted, HorizontalAlignment.Left, new Vector2(290, 30));
        hint.UIRect.Place(UIAnchor.TopLeft, new Vector2(20, -384), new Vector2(290, 30));
        // A recycling list of 200 rows: only the visible cells exist, refilled as it scrolls.
        var rows = new string[200];
        // Counts run from 6 to 20 and repeat every 15 rows: index 0 gives 6, 1 gives 13, 2 gives
        // 20 and 3 gives 12.
        for (var i = 0; i < rows.Length; i++) rows[i] = $"第 {i + 1} 区 · 怪物 {(i * 7) % 15 + 6} 只";
        var list = f.CreateRecycleList(panel.UIRect, "AreaList", new Vector2(290, 190), 40,
            parent =>
            {
                var cell = f.CreateImage(parent, "Row", new Vector2(290, 40), s.Surface);
                cell.CornerRadius = 8;
                // The refill callback below finds this label by the name "Text", so renaming it
                // here alone would make that lookup fail. The text starts empty because the
                // callback supplies it per row.
                var label = f.CreateLabel(cell.UIRect, "Text", "", s.SmallSize * 0.9f, s.TextDark, HorizontalAlignment.Left);
                label.UIRect.Stretch(12, 2, 12, 2);
                label.Wrap = false;
                return cell.UIRect;
            },
            (cell, index) => cell.Transform.Find("Text")!.GameObject.GetComponent<UILabel>()!.Text = rows[index],
            spacing: 6);
        list.UIRect.Place(UIAnchor.TopLeft, new Vector2(20, -424), new Vector2(290, 190));
        // The count must not exceed rows.Length, since the refill callback indexes rows directly.
        list.SetItemCount(rows.Length);
        return new DemoPanel(title);
    }
}
