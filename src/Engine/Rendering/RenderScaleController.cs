namespace Liyuan.Engine.Rendering;

/// <summary>
/// The automatic render scale: frame times in, the world's scale out. It decides once per full window of frames
/// (about a second at 60 FPS): when a tenth or more of the window's frames ran long it lowers the scale one step.
/// After a run of windows without long frames it tries one step up (sooner when nine in ten frames had clear room; a
/// capped loop never shows room, its frames last 16.7 ms whatever the work); if that brings long frames back it steps
/// down again and waits twice as long before the next try. A step down that does not make the frames
/// shorter (the time goes to the simulation or the submission, not to filling pixels; a software renderer may even
/// lose time to the extra image) is undone, and the scale holds there for a long while. Pure arithmetic, no clock.
/// </summary>
public sealed class RenderScaleController
{
    /// <summary>Smallest and largest scale.</summary>
    public const float MinScale = 0.5f, MaxScale = 1f;

    /// <summary>One step up or down.</summary>
    public const float Step = 0.125f;

    /// <summary>Frames per decision.</summary>
    public const int WindowFrames = 60;

    /// <summary>A frame longer than this (ms) missed 60 FPS.</summary>
    public const double LongFrameMs = 17.5;

    /// <summary>A frame shorter than this (ms) had clear room for more pixels.</summary>
    public const double RoomFrameMs = 12.5;

    /// <summary>Quiet windows before the first try one step up, and the most the wait grows to.</summary>
    public const int FirstTryAfter = 10, LongestTryAfter = 80;

    private readonly double[] frames = new double[WindowFrames];
    private readonly double[] sorted = new double[WindowFrames];
    private int count;
    private int quietWindows;
    private int tryAfter = FirstTryAfter;
    private bool trying;
    private bool checkingStep;
    private double longBeforeStep;
    private int holdWindows;
    private float holdFloor = MinScale;

    /// <summary>The scale the world is drawn at, MinScale to MaxScale in steps.</summary>
    public float Scale { get; private set; } = MaxScale;

    /// <summary>Starts again at full scale with no history (the mode was switched on, or the scene changed).</summary>
    public void Reset()
    {
        Scale = MaxScale;
        count = 0;
        quietWindows = 0;
        tryAfter = FirstTryAfter;
        trying = false;
        checkingStep = false;
        holdWindows = 0;
        holdFloor = MinScale;
    }

    /// <summary>Quiet windows one window with clear room counts for.</summary>
    public const int RoomCountsAs = 5;

    /// <summary>A step down must cut the long frames by this share to count as a help.</summary>
    public const double HelpShare = 0.05;

    /// <summary>
    /// Takes one frame's length in milliseconds and returns the scale for the next frame. Frames that say nothing
    /// about drawing (zero or negative: paused; not a number) are left out.
    /// </summary>
    public float Observe(double frameMs)
    {
        if (!(frameMs > 0)) return Scale;
        frames[count++] = frameMs;
        if (count < WindowFrames) return Scale;
        count = 0;
        frames.CopyTo(sorted, 0);
        Array.Sort(sorted);
        // The sixth-longest frame: a tenth of the window over the line is more than a hitch or two.
        var p90 = sorted[WindowFrames * 9 / 10];
        if (checkingStep)
        {
            checkingStep = false;
            if (p90 > LongFrameMs && p90 > longBeforeStep * (1 - HelpShare))
            {
                // Fewer pixels did not help: back up, and lower no further for the longest wait.
                Scale = Math.Min(MaxScale, Scale + Step);
                holdFloor = Scale;
                holdWindows = LongestTryAfter;
                quietWindows = 0;
                trying = false;
                return Scale;
            }
        }
        if (holdWindows > 0 && --holdWindows == 0) holdFloor = MinScale;
        if (p90 > LongFrameMs)
        {
            if (trying) tryAfter = Math.Min(tryAfter * 2, LongestTryAfter);
            trying = false;
            quietWindows = 0;
            if (Scale - Step < holdFloor - 1e-4f) return Scale;
            Scale = Math.Max(MinScale, Scale - Step);
            checkingStep = true;
            longBeforeStep = p90;
            return Scale;
        }
        if (trying)
        {
            // The step up held for a whole window: the next try waits the normal time again.
            trying = false;
            tryAfter = FirstTryAfter;
        }
        if (Scale >= MaxScale)
        {
            quietWindows = 0;
            return Scale;
        }
        // A window with clear room shortens the wait for the next try up: one such window counts as five quiet ones,
        // so an uncapped or fast machine wins its steps back within seconds but a step that fails still backs off.
        quietWindows += p90 < RoomFrameMs ? RoomCountsAs : 1;
        if (quietWindows >= tryAfter)
        {
            quietWindows = 0;
            trying = true;
            Scale = Math.Min(MaxScale, Scale + Step);
        }
        return Scale;
    }
}
