using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;

namespace Liyuan.Game.Online;

/// <summary>
/// The choice after the server refused an upload because another device saved since: load the cloud save (the game
/// boots again from it) or keep this device's save (uploaded again over the other device's). Uploading waits until
/// one is chosen; the panel pauses the game while open.
/// </summary>
public sealed class UI_SaveConflict : UIBase
{
    public const string BodyText = "另一台设备在你上次同步后上传了存档。\n请选择要保留的存档，未选择前不会上传本机进度。";
    public const string CloudText = "载入云端存档";
    public const string DeviceText = "保留本机存档";
    public const string CloudHint = "放弃本机未同步的进度，使用其他设备的存档重新开始";
    public const string DeviceHint = "用本机进度覆盖云端存档";

    public UILabel bodyText = null!;
    public UIButton cloudButton = null!;
    public UIButton deviceButton = null!;

    public UI_SaveConflict()
    {
        // Above the tutorial overlay, which would otherwise take the clicks, and out of reach of Esc: a save is
        // chosen, not dismissed.
        uIType = UIType.GuideUI;
        pausesGameWhileOpen = true;
    }

    public override void Init()
    {
        base.Init();
        cloudButton.Clicked += LoadCloud;
        deviceButton.Clicked += KeepDevice;
    }

    /// <summary>Download the cloud save and boot again from it; the panel stays when the download fails.</summary>
    public void LoadCloud()
    {
        if (!NetWorkScript.HasInstance) return;
        cloudButton.Interactable = false;
        deviceButton.Interactable = false;
        NetWorkScript.Ins.LoadCloudSave(ok =>
        {
            cloudButton.Interactable = true;
            deviceButton.Interactable = true;
            if (ok) CloseWindows<UI_SaveConflict>();
        });
    }

    /// <summary>Upload this device's save over the cloud one.</summary>
    public void KeepDevice()
    {
        CloseWindows<UI_SaveConflict>();
        if (NetWorkScript.HasInstance) NetWorkScript.Ins.KeepDeviceSave();
    }

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var s = f.Style;
        var root = context.Scene.CreateObject(nameof(UI_SaveConflict), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", new Vector2(720, 400));
        f.CreateHeader(panel.UIRect, NetWorkScript.SaveConflictTitle);
        var body = f.CreateLabel(panel.UIRect, "BodyText", BodyText);
        body.UIRect.Stretch(44, 88, 44, 180);
        var buttonSize = new Vector2(280, s.ButtonHeight);
        var cloud = f.CreateButton(panel.UIRect, "CloudButton", CloudText, buttonSize);
        cloud.UIRect.Place(UIAnchor.Bottom, new Vector2(-160, 84), buttonSize);
        var device = f.CreateButton(panel.UIRect, "DeviceButton", DeviceText, buttonSize, UIButtonKind.Accent);
        device.UIRect.Place(UIAnchor.Bottom, new Vector2(160, 84), buttonSize);
        var cloudHint = f.CreateLabel(panel.UIRect, "CloudHint", CloudHint, s.SmallSize, s.TextMuted, size: new Vector2(300, 56));
        cloudHint.UIRect.Place(UIAnchor.Bottom, new Vector2(-160, 20), new Vector2(300, 56));
        var deviceHint = f.CreateLabel(panel.UIRect, "DeviceHint", DeviceHint, s.SmallSize, s.TextMuted, size: new Vector2(300, 56));
        deviceHint.UIRect.Place(UIAnchor.Bottom, new Vector2(160, 20), new Vector2(300, 56));
        root.AddComponent(new UI_SaveConflict { bodyText = body, cloudButton = cloud, deviceButton = device });
        return root;
    }
}
