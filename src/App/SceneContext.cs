using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Storage;
using Microsoft.Extensions.Logging;

namespace Liyuan.App;

/// <summary>What a scene builder gets to set up its scene.</summary>
internal sealed class SceneContext
{
    public required EngineHost Host { get; init; }
    public required IGraphicsDevice Graphics { get; init; }
    public required InputSystem Input { get; init; }
    public required RenderSystem Renderer { get; init; }
    public required ILoggerFactory LoggerFactory { get; init; }
    public required DataPaths Paths { get; init; }
    public required AppSettings Settings { get; init; }

    /// <summary>The clock of the in-process backend (the system clock unless a test sets one).</summary>
    public TimeProvider? BackendClock { get; init; }

    /// <summary>The window (null headless); its FocusChanged event is where audio pauses and resumes.</summary>
    public GameWindow? Window { get; init; }

    /// <summary>Set by the scene: runs once when the loop ends (the window closed or the frames ran out).</summary>
    public Action? Closing { get; set; }

    /// <summary>Set by the scene: whether it is playable yet (null: from the first frame).</summary>
    public Func<bool>? Playable { get; set; }

    /// <summary>Set by the scene: runs once, on the first frame it is playable (opens the panels asked for).</summary>
    public Action? OnPlayable { get; set; }

    /// <summary>Set by the scene when the game must boot again from the start (the player chose the cloud save).</summary>
    public bool RestartRequested { get; set; }

    /// <summary>Set by the scene: its HTTP client (tests that step the game's clock wait for its requests).</summary>
    public Liyuan.Engine.Net.HttpService? Http { get; set; }

    /// <summary>Set by the scene: extra facts written next to a screenshot (what is where on screen).</summary>
    public Func<IReadOnlyDictionary<string, object?>>? ScreenshotFacts { get; set; }
}
