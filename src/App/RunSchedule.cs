namespace Liyuan.App;

/// <summary>
/// When a run takes its screenshot and when it ends. A scene that reports when it becomes playable gets its panels
/// opened then, and its screenshot waits for it: taken at the last of the <c>--frames</c> frames, or, when the game is
/// not playable by then, <see cref="SettleFrames"/> frames after it becomes so (time for opened panels to load and
/// animate in). A scene that reports nothing is playable from the first frame and keeps the plain frame count.
/// </summary>
internal sealed class RunSchedule
{
    /// <summary>Frames between becoming playable and the screenshot when no later frame was asked for.</summary>
    public const int SettleFrames = 45;

    /// <summary>Frames a screenshot waits for the game to become playable before it shows whatever is on screen.</summary>
    public const int PlayableTimeoutFrames = 60 * 20;

    private readonly int? frames;
    private readonly bool screenshot;
    private readonly Func<bool>? playable;
    private readonly Action? onPlayable;
    private long? playableAt;
    private long? screenshotAt;

    public RunSchedule(int? frames, bool screenshot, Func<bool>? playable, Action? onPlayable)
    {
        this.frames = frames;
        this.screenshot = screenshot;
        this.playable = playable;
        this.onPlayable = onPlayable;
    }

    /// <summary>The frame the screenshot is taken in, once known.</summary>
    public long? ScreenshotFrame => screenshotAt;

    /// <summary>
    /// Called before frame <paramref name="frame"/> (counted from 0) runs: false when the run is over; true with
    /// <paramref name="takeScreenshot"/> set when this frame is the one to capture.
    /// </summary>
    public bool BeforeFrame(long frame, out bool takeScreenshot)
    {
        takeScreenshot = false;
        if (playableAt == null && (playable == null || playable()))
        {
            playableAt = frame;
            onPlayable?.Invoke();
            if (screenshot)
            {
                screenshotAt = playable == null
                    ? Math.Max(0, (frames ?? 1) - 1)
                    : Math.Max((frames ?? 0) - 1, frame + SettleFrames);
            }
        }
        if (screenshot && screenshotAt == null && frame >= (frames ?? 0) + PlayableTimeoutFrames) screenshotAt = frame;
        if (screenshot)
        {
            if (screenshotAt is { } at && frame > at) return false;
            takeScreenshot = screenshotAt == frame;
            return true;
        }
        return frames == null || frame < frames;
    }
}
