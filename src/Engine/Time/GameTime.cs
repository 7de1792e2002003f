namespace Liyuan.Engine.Time;

/// <summary>Frame timing as the behaviours see it. Written only by the loop.</summary>
public sealed class GameTime
{
    /// <summary>Fixed physics step in seconds.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of the current frame (0 while paused).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame, unaffected by scale and pause.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; internal set; }

    /// <summary>Real seconds since start.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Number of frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Fixed physics step; inside a fixed update <see cref="DeltaTime"/> equals this.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Multiplier for scaled time. 0 stops scaled time, fixed ticks and behaviours' scaled motion.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Longest real frame the loop accepts; a longer one (debugger, hiccup) is clipped.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Most fixed ticks run in one frame; the rest of the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>True while the loop is inside fixed ticks.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>True while the whole game is paused by the host (window minimised, debugger).</summary>
    public bool Paused { get; internal set; }
}
