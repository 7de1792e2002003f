using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Framework;

/// <summary>
/// The desktop's own settings, kept in one JSON file under the config directory and applied at start: the music and
/// sound volumes, the fullscreen switch and the render scale. The music and sound on/off switches belong to the player profile and
/// travel with the save; these stay on this machine. A new setting is one more property here, with its default.
/// </summary>
public sealed class DesktopSettings
{
    /// <summary>File name under the config directory.</summary>
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        NumberHandling = JsonNumberHandling.Strict,
    };

    private float musicVolume = 1f;
    private float soundVolume = 1f;

    /// <summary>Music loudness 0..1 (scales the track's own level).</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = Clamp01(value);
    }

    /// <summary>Effect loudness 0..1.</summary>
    public float SoundVolume
    {
        get => soundVolume;
        set => soundVolume = Clamp01(value);
    }

    /// <summary>Borderless fullscreen at start.</summary>
    public bool Fullscreen { get; set; }

    /// <summary><see cref="RenderScale"/> for the automatic mode.</summary>
    public const int AutomaticRenderScale = 0;

    /// <summary>Smallest fixed render scale, in percent.</summary>
    public const int MinRenderScale = 50;

    private int renderScale = 100;

    /// <summary>
    /// Percent of the window's size the world is drawn at (50–100; the UI is always at full size), or
    /// <see cref="AutomaticRenderScale"/> to let the frame times pick it. 100 by default.
    /// </summary>
    public int RenderScale
    {
        get => renderScale;
        set => renderScale = value == AutomaticRenderScale ? value : value < 0 ? 100 : Math.Clamp(value, MinRenderScale, 100);
    }

    /// <summary>Where the settings are written; null keeps them in memory only (tests, tools).</summary>
    [JsonIgnore]
    public string? FilePath { get; private set; }

    /// <summary>
    /// Reads the file at <paramref name="path"/>; a missing file gives the defaults, and a damaged one is logged and
    /// replaced by the defaults at the next save rather than stopping the game.
    /// </summary>
    public static DesktopSettings Load(string path, ILogger logger)
    {
        DesktopSettings? settings = null;
        if (File.Exists(path))
        {
            try
            {
                settings = JsonSerializer.Deserialize<DesktopSettings>(File.ReadAllText(path), Json);
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
            {
                logger.LogWarning("设置文件无法读取 使用默认设置: {Path} {Error}", path, ex.Message);
            }
        }
        settings ??= new DesktopSettings();
        settings.FilePath = path;
        return settings;
    }

    /// <summary>Writes the file (through a temporary file, so a crash mid-write leaves the old one).</summary>
    public void Save(ILogger logger)
    {
        if (FilePath is not { } path) return;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(this, Json));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("设置文件无法保存: {Path} {Error}", path, ex.Message);
        }
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
}
