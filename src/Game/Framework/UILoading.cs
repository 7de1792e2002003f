using Liyuan.Engine.Core;
using R3;

namespace Liyuan.Game.Framework;

/// <summary>The loading screen: follows the boot's progress each frame and hides itself when the boot is done.</summary>
public sealed class UILoading : Behaviour
{
    public IDisposable? updateSliderDB;
    public GameLanuncher? gameLanuncher;

    /// <summary>The value the progress bar shows, 0 to 1.</summary>
    public float sliderValue;

    /// <summary>The text under the bar: the loading text, or the error that stopped the boot.</summary>
    public string loadingText = "";

    public void Init(GameLanuncher launcher)
    {
        gameLanuncher = launcher;
        loadingText = launcher.GetLoadingLanguage();
        updateSliderDB?.Dispose();
        updateSliderDB = Observable.EveryUpdate(launcher.Context.Host.FrameProvider)
            .Subscribe(this, static (_, self) => self.Tick());
    }

    private void Tick()
    {
        var l = gameLanuncher!;
        sliderValue = l.LoadingProgress;
        loadingText = l.bootError ?? l.GetLoadingLanguage();
        if (!l.allProgramLoadDone) return;
        GameObject.SetActive(false);
        updateSliderDB?.Dispose();
        updateSliderDB = null;
    }

    protected override void OnDestroy() => updateSliderDB?.Dispose();
}
