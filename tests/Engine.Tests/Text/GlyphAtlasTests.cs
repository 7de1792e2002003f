/*
 * Checks the path from text to texture: building a layout makes the font rasterize missing glyphs
 * into atlas pages, and Flush uploads the changes to a NullGraphics whose pixels can be read back.
 * Counters for rasterize calls, page growth and uploaded texels reveal work that the picture alone
 * would not show. Tests flush before they ask for a page's texture, and each creates its own font
 * so that cached glyphs do not leak between them. The rectangle packer is also tested alone.
 */
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Tests.Support;
using Liyuan.Engine.Text;

namespace Liyuan.Engine.Tests.Text;

public class GlyphAtlasTests
{
    [Fact]
    public void ACharacterSeenLaterIsRasterizedAndUploaded()
    {
        var font = TestFont.Create();
        var graphics = new NullGraphics();
        var layout = new TextLayout();
        layout.Build(font, "ab", new TextSettings { FontSize = 32 });
        // Uploads a and b first, so the ink found later must come from a second upload.
        font.Atlas.Flush(graphics);
        var calls = font.RasterizeCalls;
        var glyphs = font.GlyphCount;

        layout.Build(font, "ab龍", new TextSettings { FontSize = 32 });
        // Two of the three characters are cached, so only 龍 adds a call and a glyph.
        Assert.Equal(calls + 1, font.RasterizeCalls);
        Assert.Equal(glyphs + 1, font.GlyphCount);
        font.Atlas.Flush(graphics);

        var dragon = layout.Glyphs[2];
        var texture = font.Atlas.GetTexture(dragon.Page);
        var pixels = graphics.GetTexturePixels(texture)!;
        // Counting solid texels inside the glyph's own rectangle tells a real upload from a blank
        // area that was merely reserved.
        Assert.True(InkIn(pixels, texture.Width, dragon.Source) > 20, "the new glyph's texels were not uploaded");

        // Known characters cost nothing the next time.
        layout.Build(font, "龍ba", new TextSettings { FontSize = 32 });
        Assert.Equal(calls + 1, font.RasterizeCalls);
    }

    [Fact]
    public void ALayoutRasterizesItsMissingCharactersInOneBatch()
    {
        var font = TestFont.Create();
        var layout = new TextLayout();
        layout.Build(font, "砾原守望，欢迎回来！Welcome back", new TextSettings { FontSize = 24 });
        // One call covers Chinese, punctuation and Latin together; rasterizing per character would
        // raise the count with the length of the text.
        Assert.Equal(1, font.RasterizeCalls);
    }

    [Fact]
    public void LatinAndChineseComeFromTheOneFace()
    {
        var font = TestFont.Create();
        foreach (var c in "Ag中文，")
        {
            var g = font.GetGlyph(c, 24);
            Assert.False(g.Missing);
            Assert.True(g.HasImage);
            Assert.True(g.Advance > 0);
        }
    }

    [Fact]
    public void ACharacterTheFaceLacksShowsTheFallbackBox()
    {
        var font = TestFont.Create();
        // This code point lies above 0xFFFF, so it does not fit in a char and is passed as an int.
        // The result reuses the region and advance of the fallback box but stays marked as
        // missing.
        var g = font.GetGlyph(0x1F600, 24);
        var box = font.GetGlyph(DynamicFont.FallbackCodepoint, 24);
        Assert.True(g.Missing);
        Assert.Equal(box.Region, g.Region);
        Assert.Equal(box.Advance, g.Advance);
    }

    [Fact]
    public void PagesGrowAndKeepWhatTheyHold()
    {
        // The page starts at 64 by 64 and may grow up to 512. The 24 characters below, at size 48,
        // cannot fit the starting size but do fit the limit, so the page must grow without a
        // second one opening.
        var atlas = new GlyphAtlas(64, 512);
        var font = TestFont.Create(atlas);
        var graphics = new NullGraphics();
        var first = font.GetGlyph('中', 48);
        font.Atlas.Flush(graphics);
        var oldTexture = atlas.GetTexture(0);
        // Taken before the growth and compared at the same coordinates afterwards: regions already
        // handed out must stay valid, with their pixels unmoved.
        var ink = Snapshot(atlas, first.Region);

        var layout = new TextLayout();
        layout.Build(font, "天地玄黄宇宙洪荒日月盈昃辰宿列张寒来暑往秋收冬藏", new TextSettings { FontSize = 48 });

        Assert.True(atlas.GrowCount > 0);
        Assert.Equal(1, atlas.PageCount);
        Assert.True(atlas.GetPageSize(0).Width > 64 || atlas.GetPageSize(0).Height > 64);
        Assert.Equal(ink, Snapshot(atlas, first.Region));

        // The grown page gets a new texture; the old one lives until the next frame's release.
        atlas.Flush(graphics);
        var texture = atlas.GetTexture(0);
        Assert.NotEqual(oldTexture.Id, texture.Id);
        Assert.Equal(atlas.GetPageSize(0), (texture.Width, texture.Height));
        Assert.NotNull(graphics.GetTexturePixels(oldTexture));
        atlas.ReleaseRetired(graphics);
        Assert.Null(graphics.GetTexturePixels(oldTexture));
        // Only the grown page's texture is left, so growth does not leak textures.
        Assert.Equal(1, graphics.TextureCount);
    }

    [Fact]
    public void AGlyphUploadsOnlyItsRectangleAndAGrownPageOnlyThePartThatHoldsImages()
    {
        var atlas = new GlyphAtlas(64, 512);
        var font = TestFont.Create(atlas);
        var graphics = new NullGraphics();
        font.GetGlyph('中', 16);
        // Gets the first upload of the page out of the way, so the count below covers a single
        // added glyph.
        atlas.Flush(graphics);

        var before = atlas.UploadedTexels;
        var small = font.GetGlyph('文', 16);
        // Guards the next check, since a grown page would upload more than one glyph's rectangle.
        Assert.Equal(0, atlas.GrowCount);
        atlas.Flush(graphics);
        // The upload is two texels larger than the region in each direction: a region of 10 by 12
        // would cost 12 * 14 = 168 texels.
        Assert.Equal((small.Region.Width + 2) * (small.Region.Height + 2), atlas.UploadedTexels - before);

        before = atlas.UploadedTexels;
        font.GetGlyph('龍', 48);
        font.GetGlyph('天', 48);
        Assert.True(atlas.GrowCount > 0);
        atlas.Flush(graphics);
        var (w, h) = atlas.GetPageSize(0);
        // The upper bound is one less than the full page, so uploading the whole grown page fails.
        Assert.InRange(atlas.UploadedTexels - before, 1, w * h - 1);
        // The new texture holds every image of the page and nothing but blank around them.
        var texture = atlas.GetTexture(0);
        var pixels = graphics.GetTexturePixels(texture)!;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++) Assert.Equal(atlas.GetAlpha(0, x, y), pixels[(y * w + x) * 4 + 3]);
        }
    }

    [Fact]
    public void AFullPageOpensAnother()
    {
        // With a limit of 128, the same 24 characters cannot all fit on one page, which forces a
        // new page instead of more growth.
        var atlas = new GlyphAtlas(64, 128);
        var font = TestFont.Create(atlas);
        var layout = new TextLayout();
        layout.Build(font, "天地玄黄宇宙洪荒日月盈昃辰宿列张寒来暑往秋收冬藏", new TextSettings { FontSize = 48 });
        Assert.True(atlas.PageCount > 1);
        // Checks the glyphs as well as the page count, since an extra page that no glyph refers to
        // would prove nothing.
        var pages = layout.Glyphs.ToArray().Select(g => g.Page).Distinct().Count();
        Assert.True(pages > 1);
    }

    [Fact]
    public void BytesThatAreNoFontAreRefused()
    {
        // The constructor itself refuses the data, so a bad font fails on loading and not at the
        // first glyph.
        Assert.Throws<InvalidDataException>(() => new DynamicFont(new byte[256]));
    }

    [Fact]
    public void PackedRectanglesNeverOverlap()
    {
        var packer = new ShelfPacker(256, 256);
        // The fixed seed repeats the same sizes, so a failure can be reproduced. The upper bound
        // of Next is exclusive, which gives sides of 3 to 39.
        var rng = new Random(7);
        var placed = new List<(int X, int Y, int W, int H)>();
        for (var i = 0; i < 400; i++)
        {
            var w = rng.Next(3, 40);
            var h = rng.Next(3, 40);
            if (!packer.TryPack(w, h, out var x, out var y))
            {
                // The list of placed rectangles is kept across the resize, so later ones are also
                // checked against those packed before the growth.
                packer.Resize(packer.Width * 2, packer.Height * 2);
                Assert.True(packer.TryPack(w, h, out x, out y));
            }
            Assert.InRange(x + w, 0, packer.Width);
            Assert.InRange(y + h, 0, packer.Height);
            foreach (var p in placed)
            {
                // Two rectangles overlap when, on both axes, each starts before the other ends.
                // The strict comparison lets edges touch: one spanning 0 to 10 and one starting at
                // 10 are apart.
                var overlap = x < p.X + p.W && p.X < x + w && y < p.Y + p.H && p.Y < y + h;
                Assert.False(overlap, $"({x},{y},{w},{h}) overlaps {p}");
            }
            placed.Add((x, y, w, h));
        }
    }

    private static int InkIn(byte[] rgba, int width, Liyuan.Engine.Core.Rect source)
    {
        var count = 0;
        for (var y = (int)source.Y; y < (int)source.YMax; y++)
        {
            for (var x = (int)source.X; x < (int)source.XMax; x++)
            {
                // Four bytes per texel with alpha last: at width 64, texel (2, 1) has its alpha at
                // (64 + 2) * 4 + 3 = 267.
                if (rgba[(y * width + x) * 4 + 3] > 128) count++;
            }
        }
        return count;
    }

    private static byte[] Snapshot(GlyphAtlas atlas, AtlasRegion r)
    {
        var bytes = new byte[r.Width * r.Height];
        for (var y = 0; y < r.Height; y++)
        {
            for (var x = 0; x < r.Width; x++) bytes[y * r.Width + x] = atlas.GetAlpha(r.Page, r.X + x, r.Y + y);
        }
        // Requires some ink, because comparing two blank snapshots would pass without showing
        // anything.
        Assert.Contains(bytes, b => b > 128);
        return bytes;
    }
}
