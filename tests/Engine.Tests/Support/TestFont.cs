using Liyuan.Engine.Text;

namespace Liyuan.Engine.Tests.Support;

/// <summary>The shipped font, read once per test run; each test gets its own face and atlas.</summary>
public static class TestFont
{
    private static readonly Lazy<byte[]> Data = new(() =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "wqy-microhei.ttf")));

    /// <summary>Bytes of assets/fonts/wqy-microhei.ttf.</summary>
    public static byte[] Bytes => Data.Value;

    /// <summary>A fresh face over the shipped font.</summary>
    public static DynamicFont Create(GlyphAtlas? atlas = null) => new(Bytes, atlas);
}
