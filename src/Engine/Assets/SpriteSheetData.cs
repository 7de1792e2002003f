using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.Assets;

/// <summary>
/// What a sprite-sheet builder produces off the main thread: the RGBA pixels of the texture (rows top to bottom) and
/// the named rectangles in it. Names must be unique in a sheet.
/// </summary>
public sealed class SpriteSheetData
{
    private readonly List<(string Name, Rect Source, Vector4 Border)> sprites = new();

    /// <summary>Texture size and pixels (width × height × 4 bytes).</summary>
    public SpriteSheetData(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "sheet size must be positive");
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data must be width*height*4 bytes", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    /// <summary>Texture width in pixels.</summary>
    public int Width { get; }

    /// <summary>Texture height in pixels.</summary>
    public int Height { get; }

    /// <summary>Pixels, RGBA8, rows top to bottom.</summary>
    public byte[] Rgba { get; }

    /// <summary>The named rectangles, in the order added.</summary>
    public IReadOnlyList<(string Name, Rect Source, Vector4 Border)> Sprites => sprites;

    /// <summary>Names a rectangle of the texture.</summary>
    public SpriteSheetData Add(string name, Rect source, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        sprites.Add((name, source, border));
        return this;
    }
}
