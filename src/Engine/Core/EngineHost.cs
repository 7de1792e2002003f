using Liyuan.Engine.Time;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Liyuan.Engine.Core;

/// <summary>
/// The game loop. One frame: poll input, drain the main-thread queue, fixed ticks (accumulator, capped), Start and
/// Update hooks, R3 frame tick and timers, tweens, LateUpdate, draw world, draw UI. Headless and windowed runs
/// execute the same frame; only the subsystems registered for input and drawing differ.
/// </summary>
public sealed class EngineHost
{
    private readonly List<IEngineSystem>[] phases;
    private readonly IGameClock clock;
    private readonly ILogger logger;
    // PERF: one delegate for the error hook; a method group converted at each call would allocate every frame.
    private readonly Action<Exception> onError;
    private double lastClock;
    private double accumulator;

    /// <summary>Creates a host around a clock (a <see cref="TestClock"/> in tests).</summary>
    public EngineHost(IGameClock clock, ILoggerFactory? loggerFactory = null)
    {
        this.clock = clock;
        lastClock = clock.Now;
        LoggerFactory = loggerFactory ?? NullLoggerFactory.Instance;
        logger = LoggerFactory.CreateLogger("Engine");
        onError = OnError;
        Time = new GameTime();
        Scene = new Scene(Time, logger);
        Dispatcher = new MainThreadDispatcher();
        FrameProvider = new EngineFrameProvider();
        TimeProvider = new EngineTimeProvider();
        phases = new List<IEngineSystem>[Enum.GetValues<EnginePhase>().Length];
        for (var i = 0; i < phases.Length; i++) phases[i] = new List<IEngineSystem>();
    }

    /// <summary>Logger factory every subsystem should use.</summary>
    public ILoggerFactory LoggerFactory { get; }

    /// <summary>Frame timing.</summary>
    public GameTime Time { get; }

    /// <summary>The scene.</summary>
    public Scene Scene { get; }

    /// <summary>Work posted from other threads, run each frame right after input.</summary>
    public MainThreadDispatcher Dispatcher { get; }

    /// <summary>R3 frame provider ticked once per frame; pass it to <c>Observable.EveryUpdate</c>.</summary>
    public EngineFrameProvider FrameProvider { get; }

    /// <summary>R3 time provider on unscaled loop time; pass it to <c>Observable.Timer</c> and <c>Interval</c>.</summary>
    public EngineTimeProvider TimeProvider { get; }

    /// <summary>Set to request the loop to stop after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Frames completed.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Raised once per frame before anything else, with the real delta; used by probes.</summary>
    public event Action<EngineHost>? FrameBegin;

    /// <summary>Registers a subsystem at a phase; subsystems of one phase run in registration order.</summary>
    public void AddSystem(EnginePhase phase, IEngineSystem system) => phases[(int)phase].Add(system);

    /// <summary>Removes a subsystem.</summary>
    public void RemoveSystem(EnginePhase phase, IEngineSystem system) => phases[(int)phase].Remove(system);

    /// <summary>Finds the first registered subsystem of a type.</summary>
    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        for (var p = 0; p < phases.Length; p++)
        {
            var list = phases[p];
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is T t) return t;
            }
        }
        return null;
    }

    /// <summary>Asks the loop to end after the current frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Pauses or resumes the whole game: scaled time and fixed ticks stop, timers on unscaled time go on.</summary>
    public void SetPaused(bool paused)
    {
        if (Time.Paused == paused) return;
        Time.Paused = paused;
        Paused?.Invoke(paused);
    }

    /// <summary>Raised when <see cref="SetPaused"/> changes the pause state.</summary>
    public event Action<bool>? Paused;

    /// <summary>Runs one frame, taking the elapsed time from the clock.</summary>
    public void Frame()
    {
        var now = clock.Now;
        var real = (float)(now - lastClock);
        lastClock = now;
        RunFrame(real);
    }

    private void RunFrame(float realDelta)
    {
        FrameBegin?.Invoke(this);
        var t = Time;
        var unscaled = MathF.Min(MathF.Max(realDelta, 0f), t.MaximumDeltaTime);
        var scale = t.Paused ? 0f : t.TimeScale;
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaled;
        t.UnscaledTime += unscaled;

        RunPhase(EnginePhase.Input);
        Dispatcher.Drain(onError);
        RunPhase(EnginePhase.PreFixed);

        // Fixed ticks on scaled time, at most MaxFixedStepsPerFrame; the rest of a long backlog is dropped.
        accumulator += unscaled * scale;
        var steps = 0;
        t.InFixedStep = true;
        t.DeltaTime = t.FixedDeltaTime;
        while (accumulator >= t.FixedDeltaTime && steps < t.MaxFixedStepsPerFrame)
        {
            accumulator -= t.FixedDeltaTime;
            steps++;
            Scene.RunStarts();
            Scene.RunFixedUpdates();
            RunPhase(EnginePhase.FixedStep);
        }
        if (accumulator >= t.FixedDeltaTime) accumulator %= t.FixedDeltaTime;
        t.InFixedStep = false;

        t.DeltaTime = unscaled * scale;
        t.Time += t.DeltaTime;
        Scene.RunStarts();
        Scene.RunUpdates();
        FrameProvider.Run(t.FrameCount, onError);
        TimeProvider.AdvanceTo(t.UnscaledTime, onError);
        RunPhase(EnginePhase.Tweens);
        Scene.RunLateUpdates();
        RunPhase(EnginePhase.PostLate);
        RunPhase(EnginePhase.DrawWorld);
        RunPhase(EnginePhase.DrawUI);
        RunPhase(EnginePhase.EndFrame);
        Scene.EndFrame();
        FramesRun++;
    }

    private void RunPhase(EnginePhase phase)
    {
        var list = phases[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Run(this);
            }
            catch (Exception ex)
            {
                OnError(ex);
            }
        }
    }

    private void OnError(Exception ex) => logger.LogError(ex, "Unhandled exception in the frame");
}
