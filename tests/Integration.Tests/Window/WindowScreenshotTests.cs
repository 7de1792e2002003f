/*
 * Plays the demo scene in the real game for 120 frames and judges the screenshot it leaves. The
 * game also writes a JSON file beside the picture, with the colours and screen rectangles it
 * believes it drew, and the test looks for matching pixels in those places. CountColours finds the
 * player's body and head by colour, and Hex turns the reported colours into channels. Checks run
 * from the general to the particular: process, files, whole view, player, preview, label.
 */
using System.Text.Json;
using Xunit;

namespace Liyuan.Integration.Tests.Window;

public sealed class WindowScreenshotTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "liyuan-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, an IOException, so
        // cleaning up cannot hide the test's own result.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [WindowFact]
    public void TheWindowDrawsTheSceneAndAReadableChineseLabel()
    {
        // WindowFact lets the test run on CI even without a display, so that case is failed here
        // with a message naming the packages.
        if (!WindowRun.CanRun) Assert.Fail("CI=true but neither DISPLAY nor xvfb-run is available: install xvfb and libgl1-mesa-dri");
        var shot = Path.Combine(dir, "shot.png");
        var (code, output) = WindowRun.Run(
            ["--scene", "demo", "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"), "--size", "1280x720"],
            TimeSpan.FromMinutes(2));
        // The game's output goes into the message, since the child process leaves no other trace
        // in the test log.
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.True(File.Exists(shot), "no screenshot written:\n" + output);
        using var facts = JsonDocument.Parse(File.ReadAllText(shot + ".json"));
        var f = facts.RootElement;
        Assert.True(f.GetProperty("litShader").GetBoolean(), "the lit shader did not compile under this GL");
        Assert.InRange(f.GetProperty("drawCalls").GetInt32(), 5, 299);

        var img = PngImage.Load(shot);
        Assert.Equal(1280, img.Width);
        Assert.Equal(720, img.Height);

        // A scene, not a cleared screen: many colours, and the lit ground colour covers a good part of the view.
        var colours = new HashSet<int>();
        var ground = Hex(f.GetProperty("groundColor").GetString()!);
        var groundPixels = 0;
        for (var y = 0; y < img.Height; y++)
        {
            for (var x = 0; x < img.Width; x++)
            {
                var p = img[x, y];
                colours.Add(p.R << 16 | p.G << 8 | p.B);
                // A tolerance of 14 per channel allows for shading that shifts the reported ground
                // colour slightly.
                if (Math.Abs(p.R - ground.R) <= 14 && Math.Abs(p.G - ground.G) <= 14 && Math.Abs(p.B - ground.B) <= 14) groundPixels++;
            }
        }
        Assert.True(colours.Count > 100, $"only {colours.Count} colours on screen");
        // A tenth of 1280×720 is 92160 pixels.
        Assert.True(groundPixels > img.Width * img.Height / 10, $"ground colour on {groundPixels} pixels only");

        // The camera maths and the GL projection agree: the blue player is drawn where WorldToScreenPoint says.
        var pp = f.GetProperty("player");
        var (px, py) = ((int)pp[0].GetSingle(), (int)pp[1].GetSingle());
        // An 80×120 box centred on the projected point: a player at (640, 400) is sought in x 600
        // to 679 and y 340 to 459.
        var (blueNearPlayer, _, _, _) = CountColours(img, px - 40, py - 60, 80, 120);
        Assert.True(blueNearPlayer > 300, $"only {blueNearPlayer} player-blue pixels around the projected player position ({px}, {py})");

        // The preview camera's render target is shown upright: the head (skin) above the body (blue).
        var pr = f.GetProperty("preview");
        var (blue, blueY, skin, skinY) = CountColours(img, (int)pr[0].GetSingle(), (int)pr[1].GetSingle(), (int)pr[2].GetSingle(), (int)pr[3].GetSingle());
        // Both counts are checked before the heights are compared, because CountColours gives a
        // mean row of 0 for a colour it did not find, which would pass for a head at the top.
        Assert.True(blue > 500 && skin > 100, $"preview shows {blue} body and {skin} head pixels");
        // Rows count downwards from the top, so the smaller mean is the higher one.
        Assert.True(skinY < blueY, $"preview upside down: head at {skinY:F0}, body at {blueY:F0}");

        // The Chinese label: text-coloured ink in its rectangle, with the varied rows of real glyphs rather than the
        // few row patterns of missing-glyph boxes.
        Assert.True(f.TryGetProperty("label", out var label) && label.ValueKind == JsonValueKind.Object, "the scene reported no label");
        var r = label.GetProperty("rect");
        int lx = (int)r[0].GetSingle(), ly = (int)r[1].GetSingle(), lw = (int)r[2].GetSingle(), lh = (int)r[3].GetSingle();
        Assert.True(lw > 20 && lh > 8, "label rectangle too small");
        var ink = Hex(label.GetProperty("color").GetString()!);
        var inkPixels = 0;
        var rows = new HashSet<string>();
        for (var y = ly; y < ly + lh && y < img.Height; y++)
        {
            var row = new char[lw];
            var any = false;
            for (var x = lx; x < lx + lw && x < img.Width; x++)
            {
                var p = img[x, y];
                // The three channel differences are summed, which lets the softened edges of
                // glyphs count as ink while the background must be at least 150 away to be left
                // out.
                var isInk = Math.Abs(p.R - ink.R) + Math.Abs(p.G - ink.G) + Math.Abs(p.B - ink.B) < 150;
                row[x - lx] = isInk ? '1' : '0';
                if (isInk) { inkPixels++; any = true; }
            }
            // Blank rows are skipped and equal rows collapse in the set, so a hollow box adds only
            // a pattern for its edges and one for its sides.
            if (any) rows.Add(new string(row));
        }
        // At least about 4% of the rectangle must be ink: for 100×25 that is more than 100 pixels.
        Assert.True(inkPixels > lw * lh / 25, $"only {inkPixels} ink pixels in the label");
        Assert.True(rows.Count >= 10, $"the label has only {rows.Count} distinct ink rows: looks like boxes, not glyphs");
    }

    // Player body blue and head skin tones, tolerant of lighting.
    private static (int Blue, double BlueY, int Skin, double SkinY) CountColours(PngImage img, int x0, int y0, int w, int h)
    {
        int blue = 0, skin = 0;
        double blueY = 0, skinY = 0;
        // The rectangle is clipped to the image, so one partly or wholly outside just counts fewer
        // pixels.
        for (var y = Math.Max(0, y0); y < Math.Min(img.Height, y0 + h); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(img.Width, x0 + w); x++)
            {
                var p = img[x, y];
                // Gaps between channels matter more than brightness: (40, 90, 200) counts as blue
                // and (230, 190, 150) as skin. The tests exclude each other, so no pixel counts
                // twice.
                if (p.B > p.R + 80 && p.B > p.G + 20 && p.B > 120) { blue++; blueY += y; }
                else if (p.R > 190 && p.G > 150 && p.B > 110 && p.R > p.B + 30 && p.R - p.G < 60) { skin++; skinY += y; }
            }
        }
        // The row sums become mean rows here, with 0 standing in when nothing matched to avoid
        // dividing by zero.
        return (blue, blue > 0 ? blueY / blue : 0, skin, skin > 0 ? skinY / skin : 0);
    }

    /// <summary>
    /// Expects at least six hex digits with no leading '#': "73A05A" gives (115, 160, 90). A
    /// shorter string throws, and digits past the sixth are ignored.
    /// </summary>
    private static (int R, int G, int B) Hex(string hex) =>
        (Convert.ToInt32(hex[..2], 16), Convert.ToInt32(hex[2..4], 16), Convert.ToInt32(hex[4..6], 16));
}
