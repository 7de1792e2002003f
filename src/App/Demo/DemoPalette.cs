/*
 * Holds the colours shared by the scene's meshes, materials, camera and HUD. Ground and Sky also
 * feed the screenshot facts, so editing them changes the picture and the expected values together.
 */
using Liyuan.Engine.Core;

namespace Liyuan.App.Demo;

/// <summary>Flat colours of the demo scene.</summary>
internal static class DemoPalette
{
    public static readonly Color Ground = Color.FromHex("#A9C46C");
    public static readonly Color Wall = Color.FromHex("#9A8672");
    public static readonly Color WallTop = Color.FromHex("#B8A58E");
    public static readonly Color Player = Color.FromHex("#3D8BFF");
    public static readonly Color PlayerHead = Color.FromHex("#FFD9B3");
    public static readonly Color Gun = Color.FromHex("#3A3F4B");
    public static readonly Color Enemy = Color.FromHex("#E2504C");
    public static readonly Color EnemyDark = Color.FromHex("#8E2F3A");
    public static readonly Color Coin = Color.FromHex("#FFC83D");
    public static readonly Color Indicator = Color.FromHex("#FF5A3C");
    public static readonly Color Sky = Color.FromHex("#8FB8DE");
    /// <summary>
    /// Eight digits instead of six: the extra pair sets the alpha of this colour and of PanelEdge.
    /// </summary>
    public static readonly Color Panel = Color.FromHex("#1E2430E0");
    public static readonly Color PanelEdge = Color.FromHex("#FFFFFF30");
}
