using Liyuan.Engine.Assets;
using Liyuan.Engine.Audio;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.Tweening;
using Liyuan.Engine.UI;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Framework;

/// <summary>
/// What the game reaches of the engine: the host (scene, time, frame and time providers, dispatcher) and the
/// backends the App chose. Built once by the bootstrap and handed to the launcher before it wakes.
/// </summary>
public sealed class GameContext
{
    /// <summary>
    /// Creates the context; without a <paramref name="registry"/> an asset registry rooted at the executable's "assets"
    /// folder is made for the host.
    /// </summary>
    public GameContext(EngineHost host, IConfigTextSource configSource, AssetService? registry = null)
    {
        Host = host;
        ConfigSource = configSource;
        AssetRegistry = registry ?? AssetService.Create(host, Path.Combine(AppContext.BaseDirectory, "assets"));
        Assets = new CodeTemplates(AssetRegistry);
    }

    /// <summary>The engine's asset registry: text assets, templates, sprite sheets by key.</summary>
    public AssetService AssetRegistry { get; }

    /// <summary>The engine loop.</summary>
    public EngineHost Host { get; }

    /// <summary>The scene.</summary>
    public Scene Scene => Host.Scene;

    /// <summary>Where the config tables are read from.</summary>
    public IConfigTextSource ConfigSource { get; set; }

    /// <summary>Object templates by asset key (pool copies, panels, the network mask).</summary>
    public IGameAssets Assets { get; set; }

    /// <summary>The code-built templates, when <see cref="Assets"/> is the built-in registry.</summary>
    public CodeTemplates? Templates => Assets as CodeTemplates;

    /// <summary>The input system; null when the run has none.</summary>
    public InputSystem? Input { get; set; }

    /// <summary>The UI system the panels live in; null in runs without a UI (logic-only tests).</summary>
    public UISystem? UI
    {
        get => ui;
        set
        {
            ui = value;
            // The sprite sheets are drawn with the UI's graphics unless the registry was given its own.
            if (value != null) AssetRegistry.Graphics ??= value.Graphics;
        }
    }

    private UISystem? ui;

    /// <summary>Where the game's sound goes; null plays silently.</summary>
    public IAudioBackend? Audio { get; set; }

    /// <summary>Raised with false when the game's window loses focus and true when it gets it back.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Reports a window focus change (the App forwards its window's).</summary>
    public void ReportFocus(bool focused) => FocusChanged?.Invoke(focused);

    /// <summary>Builds widgets in the shared style.</summary>
    public UIFactory UIFactory { get; set; } = new();

    /// <summary>The host's tween runner, installed on first use.</summary>
    public TweenRunner Tweens => tweens ??= Host.GetSystem<TweenRunner>() ?? TweenRunner.Install(Host);

    private TweenRunner? tweens;

    /// <summary>The desktop settings (volumes, fullscreen); in memory only unless the App loaded them from their file.</summary>
    public DesktopSettings Settings { get; set; } = new();

    /// <summary>The game's window; null in headless runs.</summary>
    public IGameWindow? Window { get; set; }

    /// <summary>Ends the run: the loop stops and the App's closing (with the last upload) runs before the window closes.</summary>
    public void Quit() => Host.Quit();

    /// <summary>Device model name, as the platform reports it (tablet detection).</summary>
    public string DeviceModel { get; set; } = "";

    /// <summary>Frame rate the game asks of the window; the App applies it.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Whether the game keeps running while the window is in the background; the App applies it.</summary>
    public bool RunInBackground { get; set; } = true;

    /// <summary>Creates a logger under the host's factory.</summary>
    public ILogger CreateLogger(string category) => Host.LoggerFactory.CreateLogger(category);
}
