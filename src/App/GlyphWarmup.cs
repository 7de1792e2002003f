using System.Diagnostics;
using System.Numerics;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;

namespace Liyuan.App;

/// <summary>
/// Rasterizes the game's fixed texts while the game loads, at the sizes the main screen and the panels use at this
/// window's scale: a text shown for the first time in a fight then finds its glyphs, and the atlas page grows now.
/// </summary>
internal static class GlyphWarmup
{
    // Label sizes (canvas units) of the main screen, the world labels and the panels' body and small texts.
    private static readonly float[] Sizes = [16f, 18f, 20f, 22f, 24f];

    public static void Prepare(DynamicFont font, Vector2 screen, string configDirectory, ILogger logger)
    {
        var watch = Stopwatch.StartNew();
        var text = FixedTexts.Characters(configDirectory);
        var scale = Canvas.ComputeScale(screen, new Vector2(1280, 720), 0.5f);
        Span<int> buckets = stackalloc int[Sizes.Length];
        for (var i = 0; i < Sizes.Length; i++) buckets[i] = DynamicFont.BucketFor(Sizes[i] * scale);
        font.Prepare(text, buckets);
        logger.LogInformation("Glyphs of {Count} fixed characters rasterized in {Ms} ms ({Glyphs} glyphs, {Pages} atlas pages)",
            text.Length, watch.ElapsedMilliseconds, font.GlyphCount, font.Atlas.PageCount);
    }
}
