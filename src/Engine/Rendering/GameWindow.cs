using System.Numerics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Raylib_cs;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// The desktop window: resizable, titled, 60 frames per second, Esc not bound to quitting. The loop calls
/// <see cref="BeginFrame"/> and <see cref="EndFrame"/> around each engine frame; EndFrame presents and polls events.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private readonly ILogger logger;
    private bool focused = true;
    private bool open;

    /// <summary>Opens the window (and the GL context).</summary>
    public GameWindow(int width, int height, string title, bool fullscreen = false, bool msaa = true, ILoggerFactory? loggerFactory = null, bool uncapped = false)
    {
        logger = (loggerFactory ?? NullLoggerFactory.Instance).CreateLogger("Window");
        // Uncapped (for measuring): no vsync and no frame-rate wait, so a frame takes as long as its work.
        var flags = ConfigFlags.ResizableWindow;
        if (!uncapped) flags |= ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        open = true;
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(uncapped ? 0 : 60);
        if (fullscreen) ToggleFullscreen();
        focused = Raylib.IsWindowFocused();
        logger.LogInformation("Window {Width}x{Height} opened", Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Raised when the window gains (true) or loses (false) the input focus; the game pauses audio on false.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised after the window was resized, with the new size in pixels.</summary>
    public event Action<Vector2>? Resized;

    /// <summary>True while the window has the input focus.</summary>
    public bool IsFocused => focused;

    /// <summary>True when the user asked to close the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Window size in pixels.</summary>
    public Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>True in fullscreen (borderless) mode.</summary>
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>Switches between a window and borderless fullscreen.</summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        logger.LogInformation("Fullscreen {State}", IsFullscreen ? "on" : "off");
    }

    /// <summary>Starts the frame's drawing and raises focus and resize events.</summary>
    public void BeginFrame()
    {
        var f = (bool)Raylib.IsWindowFocused();
        if (f != focused)
        {
            focused = f;
            FocusChanged?.Invoke(f);
        }
        if (Raylib.IsWindowResized()) Resized?.Invoke(Size);
        Raylib.BeginDrawing();
    }

    /// <summary>Presents the frame, waits for the frame rate and polls input.</summary>
    public void EndFrame() => Raylib.EndDrawing();

    /// <summary>Closes the window.</summary>
    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib.CloseWindow();
    }
}
