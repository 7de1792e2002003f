namespace Liyuan.Engine.Rendering;

/// <summary>
/// Whether the window's drawing is flushed to a software rasteriser in parts (see <see cref="RaylibGraphics.FlushesInParts"/>).
/// In parts the frame is shorter but the process spends more CPU (the fill threads share the cores with the drawing
/// thread), which buys nothing while a capped frame makes its slot anyway. So an uncapped loop always flushes in parts
/// (its frame time is the work); a capped one starts without, switches on after a window of frames with several late
/// ones, and after a hold tries without again; when late frames come straight back it switches on for twice as
/// long. Pure arithmetic, no clock.
/// </summary>
public sealed class HandOffPolicy
{
    /// <summary>Frames per decision (a second at 60 FPS).</summary>
    public const int WindowFrames = 60;

    /// <summary>A frame longer than this (ms) missed 60 FPS.</summary>
    public const double LateFrameMs = 17.5;

    /// <summary>Late frames in one window that switch flushing in parts on: more than a hitch or two.</summary>
    public const int LateFramesToSwitchOn = 3;

    /// <summary>Windows flushing in parts before the next try without, and the most that hold grows to.</summary>
    public const int FirstHoldWindows = 10, LongestHoldWindows = 80;

    private readonly bool capped;
    private int count;
    private int late;
    private int holdLeft;
    private int hold = FirstHoldWindows;
    private bool trying;

    /// <summary>Creates the policy for a capped (60 FPS) or an uncapped loop.</summary>
    public HandOffPolicy(bool capped)
    {
        this.capped = capped;
        On = !capped;
    }

    /// <summary>True while the drawing should be flushed in parts.</summary>
    public bool On { get; private set; }

    /// <summary>Starts again with no history (the game became playable; loading frames say nothing about play).</summary>
    public void Reset()
    {
        On = !capped;
        count = late = holdLeft = 0;
        hold = FirstHoldWindows;
        trying = false;
    }

    /// <summary>Takes one frame's length in milliseconds; returns whether the next frame flushes in parts.</summary>
    public bool Observe(double frameMs)
    {
        if (!capped || !(frameMs > 0)) return On;
        if (frameMs > LateFrameMs) late++;
        if (++count < WindowFrames) return On;
        var lateFrames = late;
        count = late = 0;
        if (On)
        {
            if (--holdLeft <= 0)
            {
                On = false;
                trying = true;
            }
            return On;
        }
        if (lateFrames >= LateFramesToSwitchOn)
        {
            // Late again in the first window without: the frames need it, so the next try waits longer.
            if (trying) hold = Math.Min(hold * 2, LongestHoldWindows);
            On = true;
            holdLeft = hold;
        }
        else if (trying)
        {
            hold = FirstHoldWindows;
        }
        trying = false;
        return On;
    }
}
