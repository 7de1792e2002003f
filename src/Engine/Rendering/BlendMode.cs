namespace Liyuan.Engine.Rendering;

/// <summary>How a material's pixels combine with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Writes depth, no blending; drawn first.</summary>
    Opaque,
    /// <summary>Alpha blending, no depth write; drawn after opaque, back to front.</summary>
    Transparent,
    /// <summary>Adds its colour (glows, sparks); drawn with the transparent objects.</summary>
    Additive,
}
