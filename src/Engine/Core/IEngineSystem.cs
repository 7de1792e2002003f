namespace Liyuan.Engine.Core;

/// <summary>Points of the frame at which engine subsystems run, in frame order.</summary>
public enum EnginePhase
{
    /// <summary>Poll input devices and window events.</summary>
    Input,
    /// <summary>After the main-thread queue, before fixed ticks.</summary>
    PreFixed,
    /// <summary>Once per fixed tick, after the behaviours' FixedUpdate (physics step, triggers).</summary>
    FixedStep,
    /// <summary>After behaviours' Update and the R3 frame tick.</summary>
    Tweens,
    /// <summary>After LateUpdate (cameras have moved).</summary>
    PostLate,
    /// <summary>Draw the world.</summary>
    DrawWorld,
    /// <summary>Draw the UI over the world.</summary>
    DrawUI,
    /// <summary>After drawing (present, screenshots, stats).</summary>
    EndFrame,
}

/// <summary>A subsystem the loop calls at one phase of each frame.</summary>
public interface IEngineSystem
{
    /// <summary>Runs the subsystem's work for this phase.</summary>
    void Run(EngineHost host);
}
