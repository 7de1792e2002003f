using Liyuan.Engine.Core;
using R3;

namespace Liyuan.Game.Online;

/// <summary>
/// Stands in for the advertisement SDK's reward video. A load finishes after <see cref="LoadDelaySeconds"/>; a show
/// plays a full-screen "video" for <see cref="VideoSeconds"/> (the countdown panel when the run has a UI). Watched to
/// the end, the reward is verified and the video closes; closed early, it is not. Like a real SDK it reports to its
/// listeners from a worker thread, in order.
/// </summary>
public sealed class RewardVideoStandIn
{
    private readonly EngineHost host;
    private readonly object gate = new();
    private Task reports = Task.CompletedTask;
    private IDisposable? loadTimer;
    private IDisposable? playTimer;
    private IRewardAdInteractionListener? showing;
    private bool ready;
    private double playStarted;

    public RewardVideoStandIn(EngineHost host) => this.host = host;

    /// <summary>Seconds a load takes.</summary>
    public double LoadDelaySeconds { get; set; } = 1;

    /// <summary>Seconds of the video.</summary>
    public double VideoSeconds { get; set; } = 5;

    /// <summary>Makes the next load report an error (for the failure paths).</summary>
    public bool FailNextLoad { get; set; }

    /// <summary>Builds the on-screen video while one plays; null in runs without a UI.</summary>
    public Func<RewardVideoStandIn, IDisposable>? ShowView { get; set; }

    /// <summary>The app id and title given at set-up.</summary>
    public (string AppId, string Title) Setup { get; private set; }

    /// <summary>The request of the last load.</summary>
    public AdSlotRequest? LastRequest { get; private set; }

    /// <summary>True while a video plays.</summary>
    public bool IsPlaying => showing != null;

    /// <summary>Whole seconds left of the playing video (0 when none plays).</summary>
    public int SecondsLeft => showing == null ? 0
        : (int)Math.Ceiling(Math.Max(0, VideoSeconds - (host.Time.UnscaledTime - playStarted)));

    /// <summary>Completes when every report made so far has reached its listener.</summary>
    public Task Reports { get { lock (gate) return reports; } }

    /// <summary>Set-up with the app id and the game title.</summary>
    public void Init(string appId, string title) => Setup = (appId, title);

    /// <summary>Starts a load; the listener hears of it from a worker thread.</summary>
    public void LoadRewardVideoAd(AdSlotRequest request, IRewardVideoAdListener listener)
    {
        LastRequest = request;
        loadTimer?.Dispose();
        loadTimer = Observable.Timer(TimeSpan.FromSeconds(LoadDelaySeconds), host.TimeProvider).Subscribe(_ =>
        {
            loadTimer?.Dispose();
            if (FailNextLoad)
            {
                FailNextLoad = false;
                Report(() => listener.OnError(-1, "no fill"));
                return;
            }

            ready = true;
            Report(() =>
            {
                listener.OnRewardVideoAdLoad(request);
                listener.OnRewardVideoAdCached();
            });
        });
    }

    /// <summary>True when a loaded video waits to be shown.</summary>
    public bool IsReady() => ready && showing == null;

    /// <summary>Plays the loaded video.</summary>
    public void ShowRewardVideoAd(IRewardAdInteractionListener listener)
    {
        if (!IsReady())
        {
            Report(() => listener.OnAdShowFailed(-2, "not ready"));
            return;
        }

        ready = false;
        showing = listener;
        playStarted = host.Time.UnscaledTime;
        var view = ShowView?.Invoke(this);
        Report(listener.OnAdShow);
        playTimer = Observable.Timer(TimeSpan.FromSeconds(VideoSeconds), host.TimeProvider).Subscribe(_ => Finish(true));
        finishView = view;
    }

    private IDisposable? finishView;

    /// <summary>The player closes the video before its end: no reward.</summary>
    public void CloseEarly() => Finish(false);

    private void Finish(bool watched)
    {
        if (showing is not { } listener) return;
        showing = null;
        playTimer?.Dispose();
        playTimer = null;
        finishView?.Dispose();
        finishView = null;
        var request = LastRequest;
        Report(() =>
        {
            if (watched)
            {
                listener.OnVideoComplete();
                if (request != null) listener.OnRewardVerify(true, request);
                else listener.OnRewardVerify(true);
            }
            else
            {
                listener.OnSkippedVideo();
            }

            listener.OnAdClose();
        });
    }

    // One worker chain keeps the reports in order, off the main thread.
    private void Report(Action report)
    {
        lock (gate) reports = reports.ContinueWith(_ => report(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }
}
