using Liyuan.Engine.Core;

namespace Liyuan.Game.Content.Icons;

/// <summary>The one flat palette every generated picture is drawn from: dark ink outlines, three tones per material.</summary>
internal static class IconStyle
{
    /// <summary>Outline width in picture units (about 4 pixels on a 128-pixel icon).</summary>
    public const float Outline = 0.032f;

    public static readonly Color Ink = Color.FromHex("#2B2735");
    public static readonly Color Gold = Color.FromHex("#F5C542"), GoldDark = Color.FromHex("#C98F1A"), GoldLight = Color.FromHex("#FFE9A0");
    public static readonly Color Gem = Color.FromHex("#4FC3F7"), GemDark = Color.FromHex("#1E7FC2"), GemLight = Color.FromHex("#C4F0FF");
    public static readonly Color Leaf = Color.FromHex("#8BD450"), LeafDark = Color.FromHex("#4E9A2A"), LeafLight = Color.FromHex("#D8F7B8");
    public static readonly Color Metal = Color.FromHex("#AEB8C6"), MetalDark = Color.FromHex("#6B7685"), MetalLight = Color.FromHex("#E6ECF3");
    public static readonly Color Wood = Color.FromHex("#B07A45"), WoodDark = Color.FromHex("#7A4E26");
    public static readonly Color Cloth = Color.FromHex("#5C8FD6"), ClothDark = Color.FromHex("#3A64A8");
    public static readonly Color Leather = Color.FromHex("#9C6B3F"), LeatherDark = Color.FromHex("#6E4727"), LeatherLight = Color.FromHex("#C9986A");
    public static readonly Color Ruby = Color.FromHex("#E5533D"), RubyLight = Color.FromHex("#FFB3A3");
    public static readonly Color Orange = Color.FromHex("#FF9F43"), OrangeLight = Color.FromHex("#FFD8A8");
    public static readonly Color Board = Color.FromHex("#2E7D5B"), BoardLight = Color.FromHex("#59B08A");
    public static readonly Color Skin = Color.FromHex("#F2C9A0");
    public static readonly Color Paper = Color.FromHex("#F4F1EA");
    public static readonly Color Card = Color.FromHex("#C8A26B"), CardDark = Color.FromHex("#9A7645");
    public static readonly Color Backdrop = Color.FromHex("#1E1B26");

    /// <summary>Slot colours of the level chips, indexed by slot kind 1..6 (0 unused).</summary>
    public static readonly Color[] SlotTints =
    [
        Color.FromHex("#8E8E8E"), Color.FromHex("#E5533D"), Color.FromHex("#4A90E2"), Color.FromHex("#B07A45"),
        Color.FromHex("#8FA3B8"), Color.FromHex("#F5C542"), Color.FromHex("#B26BE0"),
    ];

    /// <summary>Outfit and hair colours of the skin busts; a skin takes the entry of its order in the skin table.</summary>
    public static readonly (Color Outfit, Color Hair)[] BustTints =
    [
        (Color.FromHex("#5C8FD6"), Color.FromHex("#4A3426")), (Color.FromHex("#D9A45B"), Color.FromHex("#7A4E26")),
        (Color.FromHex("#8FA3B8"), Color.FromHex("#2B2735")), (Color.FromHex("#5BC45B"), Color.FromHex("#C98F1A")),
        (Color.FromHex("#F5C542"), Color.FromHex("#6B3E8E")), (Color.FromHex("#E5533D"), Color.FromHex("#2B2735")),
        (Color.FromHex("#B26BE0"), Color.FromHex("#F4F1EA")), (Color.FromHex("#4FC3F7"), Color.FromHex("#8E5A2E")),
    ];

    /// <summary>Pad colours of the pet materials, by order of appearance.</summary>
    public static readonly Color[] PawTints =
    [
        Color.FromHex("#E08E79"), Color.FromHex("#9C6B3F"), Color.FromHex("#8FA3B8"), Color.FromHex("#F5C542"),
        Color.FromHex("#5BC45B"), Color.FromHex("#B26BE0"),
    ];

    public static Color Mix(Color a, Color b, float t) => new(
        a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    public static Color Fade(Color c, float alpha) => c with { A = c.A * alpha };
}
