using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.Tweening;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Items;

namespace Liyuan.Game.Meta.UI;

/// <summary>
/// One reward in a reward display: the quality frame "fra_" + quality, the item's icon, and "x" + the amount in the
/// short number text (empty for an amount of 1), with the item's name below when the view has a name label.
/// </summary>
public class UI_RewardItem : Behaviour
{
    public UIImage farm = null!;
    public UIImage icon = null!;
    public UILabel countText = null!;
    public UILabel? nameText;
    public int itemID;
    public long amount;
    private Tween appear;

    /// <summary>Puts the view back at its full size (a reward animation may have left it small).</summary>
    public void Init()
    {
        appear.Kill();
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Shows item <paramref name="id"/> with <paramref name="count"/>.</summary>
    public void UpdateInfo(int id, long count)
    {
        itemID = id;
        amount = count;
        var launcher = GameLanuncher.Ins;
        var config = launcher.TryGetService<ItemServices>(out var items) ? items.GetItemConfig(id) : null;
        var assets = launcher.TryGetService<AssetServices>(out var a) ? a : null;
        var quality = config?.quality ?? 0;
        farm.Sprite = assets?.GetDynamicSprite(AssetServices.String_ItemQuality_Name + quality, false);
        farm.Color = farm.Sprite == null ? QualityColor(quality) : Color.White;
        icon.Sprite = config == null ? null : assets?.GetDynamicSprite(config.icon, true);
        icon.Enabled = icon.Sprite != null;
        countText.Text = CountText(count);
        if (nameText != null) nameText.Text = config?.name ?? "";
    }

    /// <summary>The count text of this view: "x" + the short number text, empty for 1.</summary>
    protected virtual string CountText(long count) =>
        count == 1 ? "" : "x" + GameLanuncher.Ins.ConvertToUniversalStr(count);

    /// <summary>The appear animation: the view grows from nothing with a slight overshoot.</summary>
    public void PlayRewardAnim(float delay = 0f)
    {
        appear.Kill();
        Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        appear = GameLanuncher.Ins.Context.Tweens.Scale(Transform, Vector3.One, 0.3f)
            .SetEase(Ease.OutBack)
            .SetDelay(delay)
            .SetUnscaledTime()
            .SetTarget(this);
    }

    protected override void OnDestroy() => appear.Kill();

    // A plain colour frame where the sheet has no picture (grey, white, green, blue, purple, orange, red, gold).
    private static readonly Color[] QualityColors =
    [
        Color.FromHex("#9AA5B1"), Color.FromHex("#E8E8E8"), Color.FromHex("#5CC86A"), Color.FromHex("#4A9BE8"),
        Color.FromHex("#A865E0"), Color.FromHex("#F29A38"), Color.FromHex("#E85A4F"), Color.FromHex("#F5C542"),
    ];

    private static Color QualityColor(int quality) => QualityColors[Math.Clamp(quality * QualityColors.Length / 11, 0, QualityColors.Length - 1)];

    /// <summary>Builds a view of side <paramref name="size"/> (frame, icon, count at the lower right, optional name below).</summary>
    public static T Build<T>(UIFactory f, UIRect parent, string name, float size, bool withName) where T : UI_RewardItem, new()
    {
        var root = f.CreateRect(parent, name, new Vector2(size, size));
        var frame = f.CreateImage(root, "Farm", new Vector2(size, size));
        frame.UIRect.Stretch();
        frame.Type = UIImageType.Sliced;
        frame.BorderScale = size / 128f;
        frame.RaycastTarget = false;
        var pic = f.CreateImage(root, "Icon", Vector2.Zero);
        pic.UIRect.Stretch(size * 0.14f, size * 0.14f, size * 0.14f, size * 0.14f);
        pic.PreserveAspect = true;
        pic.RaycastTarget = false;
        var count = f.CreateLabel(root, "CountText", "", MathF.Max(16f, size * 0.24f), f.Style.TextLight, HorizontalAlignment.Right,
            new Vector2(size - 10, size * 0.34f));
        count.UIRect.Place(UIAnchor.BottomRight, new Vector2(-6, 4), new Vector2(size - 10, size * 0.34f));
        count.Shadow = true;
        count.Wrap = false;
        count.RaycastTarget = false;
        UILabel? label = null;
        if (withName)
        {
            label = f.CreateLabel(root, "NameText", "", f.Style.SmallSize, f.Style.TextDark, HorizontalAlignment.Center, new Vector2(size + 40, 30));
            label.UIRect.Place(UIAnchor.Bottom, new Vector2(0, -34), new Vector2(size + 40, 30));
            label.Wrap = false;
            label.RaycastTarget = false;
        }
        return root.GameObject.AddComponent(new T { farm = frame, icon = pic, countText = count, nameText = label });
    }
}
