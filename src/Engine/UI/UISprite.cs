using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.Engine.UI;

/// <summary>
/// A picture for <see cref="UIImage"/>: a texture, the source rectangle in texture pixels and, for nine-slicing, the
/// border widths in texture pixels (X left, Y top, Z right, W bottom).
/// </summary>
public sealed record UISprite(TextureHandle Texture, Rect Source, Vector4 Border = default)
{
    /// <summary>A sprite showing a whole texture.</summary>
    public static UISprite FromTexture(TextureHandle texture) => new(texture, new Rect(0, 0, texture.Width, texture.Height));

    /// <summary>True when any border is set.</summary>
    public bool HasBorder => Border != Vector4.Zero;
}
