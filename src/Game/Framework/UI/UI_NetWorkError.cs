/*
 * Shows a fixed connection error with a single retry button on the top layer, and holds the game
 * paused while it is open. Build creates the controls and passes them to the component, Init
 * connects the button to Retry, and Retry calls the launcher and then closes the window.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;

namespace Liyuan.Game.Framework.UI;

/// <summary>Network error panel: pauses the game while open; retry asks the backend client to repeat its last step.</summary>
public sealed class UI_NetWorkError : UIBase
{
    public UILabel errorText = null!;
    public UIButton retryButton = null!;

    public const string ErrorMessage = "网络连接失败,请检查网络后重试";

    public UI_NetWorkError()
    {
        uIType = UIType.TopUI;
        pausesGameWhileOpen = true;
    }

    public override void Init()
    {
        base.Init();
        retryButton.Clicked += Retry;
    }

    /// <summary>The retry button: repeat the failed step, close the panel.</summary>
    public void Retry()
    {
        // Without a launcher instance the retry is skipped, but the panel still closes.
        if (GameLanuncher.HasInstance) GameLanuncher.Ins.RetryNetWork();
        CloseWindows<UI_NetWorkError>();
    }

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var root = context.Scene.CreateObject(nameof(UI_NetWorkError), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", new Vector2(620, 340));
        f.CreateHeader(panel.UIRect, "网络错误");
        var text = f.CreateLabel(panel.UIRect, "ErrorText", ErrorMessage);
        text.UIRect.Stretch(40, 90, 40, 110);
        var retry = f.CreateButton(panel.UIRect, "RetryButton", "重试", new Vector2(220, f.Style.ButtonHeight));
        retry.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 28), new Vector2(220, f.Style.ButtonHeight));
        // The references are set in the initialiser, so the component already has its button when
        // it is added; Init dereferences it.
        root.AddComponent(new UI_NetWorkError { errorText = text, retryButton = retry });
        return root;
    }
}
