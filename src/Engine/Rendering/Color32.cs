using Liyuan.Engine.Core;

namespace Liyuan.Engine.Rendering;

/// <summary>RGBA colour with byte channels, the form vertex colours are stored and uploaded in.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Opaque white.</summary>
    public static readonly Color32 White = new(255, 255, 255);

    /// <summary>Converts a float colour (clamped).</summary>
    public static Color32 From(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    /// <summary>Back to a float colour.</summary>
    public Color ToColor() => Color.FromBytes(R, G, B, A);

    /// <summary>Channel-wise product (tinting), as the GPU would do it.</summary>
    public static Color32 operator *(Color32 a, Color32 b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
