using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.UI;

/// <summary>
/// The look shared by every panel: one palette and one set of sizes (canvas units at 1280×720), read by
/// <see cref="UIFactory"/>. Bright, flat colours; cream panels with rounded corners and soft shadows; dark brown text
/// on panels and white text on coloured buttons.
/// </summary>
public sealed class UIStyle
{
    /// <summary>The game's style.</summary>
    public static UIStyle Default { get; } = new();

    /// <summary>Panel background.</summary>
    public Color Panel { get; init; } = Color.FromHex("#FFF8EC");

    /// <summary>Card or row inside a panel.</summary>
    public Color Surface { get; init; } = Color.FromHex("#F3E6CF");

    /// <summary>Panel title bar.</summary>
    public Color Header { get; init; } = Color.FromHex("#FFB547");

    /// <summary>Dark translucent plate for head-up elements over the world.</summary>
    public Color Hud { get; init; } = Color.FromHex("#1E2A38B3");

    /// <summary>Primary buttons.</summary>
    public Color Primary { get; init; } = Color.FromHex("#3C9BE8");

    /// <summary>Buy, claim and confirm buttons.</summary>
    public Color Accent { get; init; } = Color.FromHex("#FFB22C");

    /// <summary>Positive buttons, progress fills.</summary>
    public Color Success { get; init; } = Color.FromHex("#4CC46A");

    /// <summary>Close and warning buttons.</summary>
    public Color Danger { get; init; } = Color.FromHex("#E85A4F");

    /// <summary>Secondary buttons.</summary>
    public Color Neutral { get; init; } = Color.FromHex("#9AA5B1");

    /// <summary>Text on panels.</summary>
    public Color TextDark { get; init; } = Color.FromHex("#3A2E26");

    /// <summary>Text on buttons and over the world.</summary>
    public Color TextLight { get; init; } = Color.White;

    /// <summary>Secondary text.</summary>
    public Color TextMuted { get; init; } = Color.FromHex("#8C7B6B");

    /// <summary>Slider and bar tracks.</summary>
    public Color Track { get; init; } = Color.FromHex("#00000040");

    /// <summary>Full-screen dimming behind popups and the tutorial.</summary>
    public Color Overlay { get; init; } = Color.FromHex("#0000008C");

    /// <summary>Soft shadow colour.</summary>
    public Color Shadow { get; init; } = Color.FromHex("#0000004D");

    /// <summary>Input field background.</summary>
    public Color Field { get; init; } = Color.White;

    /// <summary>Input field and card outline.</summary>
    public Color Outline { get; init; } = Color.FromHex("#D9C6A5");

    /// <summary>Panel corner radius.</summary>
    public float PanelRadius { get; init; } = 18f;

    /// <summary>Button corner radius.</summary>
    public float ButtonRadius { get; init; } = 14f;

    /// <summary>Shadow fall-off.</summary>
    public float ShadowBlur { get; init; } = 12f;

    /// <summary>Shadow offset (y up: negative drops it below).</summary>
    public Vector2 ShadowOffset { get; init; } = new(0, -5);

    /// <summary>Title text size.</summary>
    public float TitleSize { get; init; } = 34f;

    /// <summary>Body text size.</summary>
    public float BodySize { get; init; } = 24f;

    /// <summary>Small text size (counts, hints).</summary>
    public float SmallSize { get; init; } = 20f;

    /// <summary>Button text size.</summary>
    public float ButtonTextSize { get; init; } = 26f;

    /// <summary>Inner padding of panels and fields.</summary>
    public float Padding { get; init; } = 20f;

    /// <summary>Gap between neighbours.</summary>
    public float Spacing { get; init; } = 12f;

    /// <summary>Height of a standard button.</summary>
    public float ButtonHeight { get; init; } = 64f;

    /// <summary>The fill colour of a button kind.</summary>
    public Color ButtonColor(UIButtonKind kind) => kind switch
    {
        UIButtonKind.Accent => Accent,
        UIButtonKind.Success => Success,
        UIButtonKind.Danger => Danger,
        UIButtonKind.Neutral => Neutral,
        _ => Primary,
    };
}
