using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;
using R3;

namespace Liyuan.Game.Framework;

/// <summary>The loading screen: follows the boot's progress each frame and hides itself when the boot is done.</summary>
public sealed class UILoading : Behaviour
{
    public UISlider? loadSlider;
    /// <summary>The text under the bar: the loading text, or the error that stopped the boot.</summary>
    public UILabel? loadingLabel;
    public IDisposable? updateSliderDB;
    public GameLanuncher? gameLanuncher;

    /// <summary>The value the bar shows, 0 to 1.</summary>
    public float sliderValue;

    public string loadingText = "";

    public void Init(GameLanuncher launcher)
    {
        gameLanuncher = launcher;
        SetText(launcher.GetLoadingLanguage());
        updateSliderDB?.Dispose();
        updateSliderDB = Observable.EveryUpdate(launcher.Context.Host.FrameProvider)
            .Subscribe(this, static (_, self) => self.Tick());
    }

    private void Tick()
    {
        var l = gameLanuncher!;
        sliderValue = l.BootProgress;
        loadSlider?.SetValueWithoutNotify(sliderValue);
        SetText(l.bootError ?? l.GetLoadingLanguage());
        if (!l.allProgramLoadDone) return;
        GameObject.SetActive(false);
        updateSliderDB?.Dispose();
        updateSliderDB = null;
    }

    private void SetText(string text)
    {
        // Labels lay out again on every change, so only a real change is passed on.
        if (ReferenceEquals(text, loadingText) || text == loadingText) return;
        loadingText = text;
        if (loadingLabel != null) loadingLabel.Text = text;
    }

    protected override void OnDestroy() => updateSliderDB?.Dispose();

    /// <summary>Builds the loading screen under <paramref name="parent"/>: a full-screen cover with the title, the bar and the text.</summary>
    public static UILoading Build(GameContext context, UIRect parent)
    {
        var f = context.UIFactory;
        var cover = f.CreateImage(parent, "LoadingMenu", Vector2.Zero, Color.FromHex("#2B3A4A"));
        cover.UIRect.Stretch();
        var title = f.CreateLabel(cover.UIRect, "Title", "砾原守望", 72f, Color.FromHex("#FFE2A8"));
        title.UIRect.Place(UIAnchor.Center, new Vector2(0, 90), new Vector2(900, 120));
        title.Shadow = true;
        var track = f.CreateImage(cover.UIRect, "LoadSlider", new Vector2(760, 28), f.Style.Track);
        track.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 150), new Vector2(760, 28));
        track.CornerRadius = 14f;
        var fill = f.CreateImage(track.UIRect, "Fill", Vector2.Zero, f.Style.Accent);
        fill.UIRect.Stretch();
        fill.CornerRadius = 14f;
        var slider = track.GameObject.AddComponent<UISlider>();
        slider.FillRect = fill.UIRect;
        slider.Interactable = false;
        slider.SetValueWithoutNotify(0f);
        var text = f.CreateLabel(cover.UIRect, "LoadingText", "", f.Style.BodySize, f.Style.TextLight);
        text.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 90), new Vector2(1100, 48));
        return cover.GameObject.AddComponent(new UILoading { loadSlider = slider, loadingLabel = text });
    }
}
