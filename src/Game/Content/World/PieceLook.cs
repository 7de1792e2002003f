/*
 * Supplies the fixed palette of each map piece. For builds a new instance on each call, with its
 * title, two ground tones, sky and light. WorldLighting asks for one when the player's piece
 * changes and blends towards its Lighting and Sky, while WorldScene takes piece 0's Sky as the
 * camera's first background. The default arm answers 3 and any number outside 0 to 2, negatives
 * included, so no index throws.
 */
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.Game.Content.World;

/// <summary>The look of one map piece: ground colours, prop kind, light and sky while the player is in its areas.</summary>
public sealed class PieceLook : Component
{
    public string Title { get; set; } = "";
    public Color Ground { get; set; }
    /// <summary>
    /// A slightly lighter tone than Ground in all four looks; for piece 0 red goes from 7D (125) to
    /// 8C (140).
    /// </summary>
    public Color GroundAlt { get; set; }
    public Color Sky { get; set; }
    /// <summary>
    /// Each arm of For replaces this default and normalises its direction: piece 0's (0.35, -1,
    /// 0.55) has length about 1.19 and becomes roughly (0.29, -0.84, 0.46).
    /// </summary>
    public SceneLighting Lighting { get; set; } = SceneLighting.Default;

    /// <summary>The looks of the four pieces, in piece order; pieces beyond reuse the last.</summary>
    public static PieceLook For(int piece) => piece switch
    {
        0 => new PieceLook
        {
            Title = "青草营地", Ground = Color.FromHex("#7DB35A"), GroundAlt = Color.FromHex("#8CC063"), Sky = Color.FromHex("#9CCBEA"),
            Lighting = new SceneLighting
            {
                Direction = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(0.35f, -1f, 0.55f)),
                LightColor = new Color(0.8f, 0.78f, 0.7f), Ambient = new Color(0.44f, 0.46f, 0.5f),
            },
        },
        1 => new PieceLook
        {
            Title = "砾石荒原", Ground = Color.FromHex("#CDAE72"), GroundAlt = Color.FromHex("#D8BB80"), Sky = Color.FromHex("#E8D3A8"),
            Lighting = new SceneLighting
            {
                Direction = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(0.6f, -1f, 0.3f)),
                LightColor = new Color(0.9f, 0.78f, 0.6f), Ambient = new Color(0.46f, 0.42f, 0.4f),
            },
        },
        2 => new PieceLook
        {
            Title = "赤岩峡谷", Ground = Color.FromHex("#B8664C"), GroundAlt = Color.FromHex("#C47256"), Sky = Color.FromHex("#E0A487"),
            Lighting = new SceneLighting
            {
                Direction = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(-0.5f, -0.8f, 0.4f)),
                LightColor = new Color(0.95f, 0.68f, 0.5f), Ambient = new Color(0.45f, 0.36f, 0.38f),
            },
        },
        _ => new PieceLook
        {
            Title = "霜晶高地", Ground = Color.FromHex("#A9BFD1"), GroundAlt = Color.FromHex("#B7CCDC"), Sky = Color.FromHex("#C7D9EE"),
            Lighting = new SceneLighting
            {
                Direction = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(0.2f, -1f, 0.7f)),
                LightColor = new Color(0.66f, 0.72f, 0.85f), Ambient = new Color(0.42f, 0.47f, 0.58f),
            },
        },
    };
}
