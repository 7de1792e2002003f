namespace Liyuan.Engine.Rendering;

/// <summary>Which of the built-in shader paths a material uses.</summary>
public enum ShaderKind
{
    /// <summary>Colour, vertex colour, texture, one directional light plus ambient (or unlit), emissive, alpha.</summary>
    Standard,
    /// <summary>
    /// Ground indicator: reads "_FillProgress" (0..1 fill), "_Arc" (1 − opening/360; 0 is a full circle) and
    /// "_FillAxis" (0 fills outward from the centre, 1 fills along the texture's v axis).
    /// </summary>
    Indicator,
}
