using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.Rendering;

/// <summary>The world's one directional light and its ambient term.</summary>
public struct SceneLighting
{
    /// <summary>Direction the light travels (normalised when used).</summary>
    public Vector3 Direction;
    /// <summary>Light colour times intensity.</summary>
    public Color LightColor;
    /// <summary>Ambient colour added everywhere.</summary>
    public Color Ambient;

    /// <summary>Sun from the upper left behind the camera, warm light, cool ambient.</summary>
    public static SceneLighting Default => new()
    {
        Direction = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f)),
        LightColor = new Color(0.78f, 0.76f, 0.72f),
        Ambient = new Color(0.42f, 0.44f, 0.5f),
    };
}
