/*
 * Draws a fixed caption over its own object, in step with the CombatEffect on that object. Awake
 * takes the font and hangs Draw on a world overlay. Draw shows nothing until font, effect and
 * playback are all there, then takes rise and fade from the effect's progress.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Text;
using Liyuan.Game.Combat;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Content.Combat;

/// <summary>"等级提升" rising over the hero's head while the level-up burst plays.</summary>
public sealed class LevelUpTextLook : Behaviour
{
    public const string Text = "等级提升";
    public float fontSize = 30f;

    /// <summary>Above the floating health bar (2.7 over the feet, 0.2 tall), which the text used to cover.</summary>
    public const float LiftAboveFeet = 3.3f;
    private CombatEffect? effect;
    private DynamicFont? font;
    private readonly TextLayout layout = new();
    private bool laidOut;

    private static readonly Color Gold = Color.FromHex("#FFD860");

    protected override void Awake()
    {
        font = GameLanuncher.HasInstance ? GameLanuncher.Ins.Context.UI?.DefaultFont : null;
        GameObject.AddComponent(new WorldOverlay(Draw) { Offset = new Vector3(0f, LiftAboveFeet, 0f), Order = 12 });
    }

    private void Draw(IGraphics2D g, Vector2 at, float pixelsPerUnit)
    {
        // Looked up while drawing, not in Awake, so the effect may be added after this component.
        effect ??= GameObject.GetComponent<CombatEffect>();
        if (effect == null || font == null || !effect.IsPlaying) return;
        // The layout is built once; a fontSize set after the first visible draw changes nothing.
        if (!laidOut)
        {
            laidOut = true;
            layout.Build(font, Text.AsSpan(), new TextSettings { FontSize = fontSize, RichText = false });
        }
        var t = effect.Progress;
        // Opaque up to 0.7, then linear to zero: progress 0.85 gives 1 - 0.15 / 0.3 = 0.5.
        var alpha = t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f;
        var origin = at - layout.Size * 0.5f - new Vector2(0f, 30f * t);
        TextRenderer.Draw(g, layout, origin + new Vector2(2f, 2f), new Color(0.2f, 0.1f, 0f, 0.6f * alpha), 1f, forceColor: true);
        TextRenderer.Draw(g, layout, origin, Gold.WithAlpha(alpha), 1f, forceColor: true);
    }
}
