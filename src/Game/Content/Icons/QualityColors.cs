using Liyuan.Engine.Core;

namespace Liyuan.Game.Content.Icons;

/// <summary>The quality colours 0 to 10, grey through white, green, blue, purple and orange to red and gold.</summary>
public static class QualityColors
{
    /// <summary>Highest quality number.</summary>
    public const int MaxQuality = 10;

    private static readonly Color[] Colors =
    [
        Color.FromHex("#8E8E8E"), Color.FromHex("#D9D9D9"), Color.FromHex("#F4F4F4"), Color.FromHex("#5BC45B"),
        Color.FromHex("#4A90E2"), Color.FromHex("#9B59D0"), Color.FromHex("#C86DD7"), Color.FromHex("#F39C33"),
        Color.FromHex("#E85A3C"), Color.FromHex("#D6303A"), Color.FromHex("#F5C542"),
    ];

    /// <summary>The colour of <paramref name="quality"/>, clamped to 0..10.</summary>
    public static Color Get(int quality) => Colors[Math.Clamp(quality, 0, MaxQuality)];
}
