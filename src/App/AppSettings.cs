using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Liyuan.App;

/// <summary>
/// Settings of one run, merged from appsettings.json next to the executable, LIYUAN_* environment variables and the
/// command line (later sources win).
/// </summary>
internal sealed record AppSettings
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? DataDir { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string? Backend { get; init; }
    public int? BenchFrames { get; init; }
    public string BenchScene { get; init; } = "demo";
    public string Scene { get; init; } = "game";
    public bool Msaa { get; init; }

    /// <summary>Frame probe in a window: no frame cap and no vsync, so the frame time is the work.</summary>
    public bool BenchUncapped { get; init; }

    /// <summary>Frame probe fight: monsters placed (null: the fight's own count).</summary>
    public int? BenchEnemies { get; init; }

    /// <summary>Frame probe fight: turret shots kept in flight (null: the fight's own count).</summary>
    public int? BenchShots { get; init; }

    /// <summary>
    /// Frame probe in a window: whether the drawing is flushed to the rasteriser in parts (false: only at the swap;
    /// null: the renderer's own choice, in parts on a software rasteriser).
    /// </summary>
    public bool? BenchFlush { get; init; }

    /// <summary>
    /// Frame probe in a window: whether screen views draw in bands of the depth range instead of clearing the depth
    /// each time (null: the renderer's own choice, banded on a software rasteriser).
    /// </summary>
    public bool? BenchDepthBands { get; init; }

    /// <summary>
    /// Frame probe in a window: whether the ground is drawn as a backdrop, without depth and with the world clipped
    /// under it (null: the renderer's own choice, a backdrop on a software rasteriser).
    /// </summary>
    public bool? BenchBackdrops { get; init; }

    /// <summary>Render scale of this run in percent (50–100, 0 automatic) over the settings file's; null: the file's.</summary>
    public int? RenderScale { get; init; }

    /// <summary>Where the hero is put once the game is playable (X, Z), for screenshots of a spot; null: where it is.</summary>
    public System.Numerics.Vector2? PlayerAt { get; init; }

    /// <summary>Panels (class names) opened once the game is playable, in order.</summary>
    public IReadOnlyList<string> Open { get; init; } = [];

    /// <summary>The online side's settings (section "Online"); the backend URLs come from <see cref="Backend"/> or the in-process server.</summary>
    public Liyuan.Game.Online.OnlineSettings Online { get; init; } = new();

    /// <summary>Builds the settings from the layered configuration; throws <see cref="FormatException"/> on bad values.</summary>
    public static AppSettings From(IConfiguration c)
    {
        var s = new AppSettings
        {
            Headless = Bool(c, "Headless"),
            Frames = PositiveInt(c, "Frames"),
            Screenshot = Text(c, "Screenshot"),
            DataDir = Text(c, "DataDir"),
            Fullscreen = Bool(c, "Fullscreen"),
            Backend = Text(c, "Backend"),
            BenchFrames = PositiveInt(c, "BenchFrames"),
            BenchScene = Text(c, "BenchScene") ?? "demo",
            Scene = Text(c, "Scene") ?? "game",
            Msaa = Bool(c, "Msaa"),
            BenchUncapped = Bool(c, "BenchUncapped"),
            BenchEnemies = PositiveInt(c, "BenchEnemies"),
            BenchShots = PositiveInt(c, "BenchShots"),
            BenchFlush = OptionalBool(c, "BenchFlush"),
            BenchDepthBands = OptionalBool(c, "BenchDepthBands"),
            BenchBackdrops = OptionalBool(c, "BenchBackdrops"),
            RenderScale = RenderScaleFrom(c),
            Open = List(c, "Open"),
            PlayerAt = Text(c, "PlayerAt") is { } at ? ParsePoint(at) : null,
            Online = OnlineFrom(c.GetSection("Online")),
        };
        var size = Text(c, "Size");
        if (size != null)
        {
            var (w, h) = ParseSize(size);
            s = s with { Width = w, Height = h };
        }
        return s;
    }

    private static System.Numerics.Vector2 ParsePoint(string text)
    {
        var parts = text.Split(',');
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (parts.Length == 2 && float.TryParse(parts[0], System.Globalization.NumberStyles.Float, inv, out var x)
            && float.TryParse(parts[1], System.Globalization.NumberStyles.Float, inv, out var z) && float.IsFinite(x) && float.IsFinite(z))
            return new System.Numerics.Vector2(x, z);
        throw new FormatException($"PlayerAt must be X,Z (for example 12,-4), not '{text}'");
    }

    private static Liyuan.Game.Online.OnlineSettings OnlineFrom(IConfiguration c) => new()
    {
        IsTest = Bool(c, "IsTest"),
        SkipLoadData = Bool(c, "SkipLoadData"),
        UploadEmptyData = Bool(c, "UploadEmptyData"),
        AppId = Text(c, "AppId") ?? "",
        Version = Text(c, "Version") ?? "1",
        WorldTimeUrl = Text(c, "WorldTimeUrl") ?? "",
        AnalyticsAppKey = Text(c, "AnalyticsAppKey") ?? "",
        AnalyticsChannel = Text(c, "AnalyticsChannel") ?? "",
        AccountClientId = Text(c, "AccountClientId") ?? "",
        AdAppId = Text(c, "AdAppId") ?? "",
        RewardVideoSlotId = Text(c, "RewardVideoSlotId") ?? "",
        AdUserId = Text(c, "AdUserId") ?? "",
        AdScenarioId = Text(c, "AdScenarioId") ?? "",
        ShowSdkLog = Bool(c, "ShowSdkLog"),
    };

    /// <summary>Parses "WxH" (each 64..16384).</summary>
    public static (int Width, int Height) ParseSize(string text)
    {
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
        {
            return (w, h);
        }
        throw new FormatException($"size must be WIDTHxHEIGHT, each 64..16384: {text}");
    }

    private static string? Text(IConfiguration c, string key)
    {
        var v = c[key];
        return string.IsNullOrWhiteSpace(v) ? null : v.Trim();
    }

    private static IReadOnlyList<string> List(IConfiguration c, string key)
    {
        var list = new List<string>();
        foreach (var child in c.GetSection(key).GetChildren())
        {
            if (!string.IsNullOrWhiteSpace(child.Value)) list.Add(child.Value.Trim());
        }
        // A single value (environment variable or settings file) may list several names separated by commas.
        if (list.Count == 0 && Text(c, key) is { } one)
        {
            foreach (var part in one.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) list.Add(part);
        }
        return list;
    }

    private static bool Bool(IConfiguration c, string key)
    {
        var v = Text(c, key);
        if (v == null) return false;
        if (bool.TryParse(v, out var b)) return b;
        if (v == "1") return true;
        if (v == "0") return false;
        throw new FormatException($"{key} must be true or false: {v}");
    }

    // Unset: null, so the renderer keeps its own choice.
    private static bool? OptionalBool(IConfiguration c, string key) => Text(c, key) is null ? null : Bool(c, key);

    // 50 to 100 (a percent sign allowed), or "auto" for the automatic mode (0, as in the settings file).
    private static int? RenderScaleFrom(IConfiguration c)
    {
        var v = Text(c, "RenderScale");
        if (v == null) return null;
        if (string.Equals(v, "auto", StringComparison.OrdinalIgnoreCase)) return Liyuan.Game.Framework.DesktopSettings.AutomaticRenderScale;
        if (int.TryParse(v.TrimEnd('%'), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 50 and <= 100) return n;
        throw new FormatException($"RenderScale must be a percent from 50 to 100 or auto: {v}");
    }

    private static int? PositiveInt(IConfiguration c, string key)
    {
        var v = Text(c, key);
        if (v == null) return null;
        if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) return n;
        throw new FormatException($"{key} must be a positive whole number: {v}");
    }
}
