using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Text;
using Liyuan.Game.Combat;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Content.Combat;

/// <summary>
/// The monster's name above its health bar, shown only where it helps: for the player's current target, for medium
/// monsters and bosses, and for any monster under the mouse. A crowd of names would bury the fight.
/// </summary>
public sealed class EnemyLabelLook : Behaviour
{
    /// <summary>Name size of an ordinary monster; medium monsters and bosses read larger.</summary>
    public float fontSize = 17f;
    public float mediumFontSize = 20f;
    public float bossFontSize = 24f;
    /// <summary>Mouse distance in pixels within which an ordinary monster's name shows.</summary>
    public float hoverRadius = 56f;
    private WorldHealthBar? bar;
    private EnemyBase? enemy;
    private DynamicFont? font;
    private readonly TextLayout layout = new();
    private string? laidOut;
    private float laidOutSize;

    protected override void Awake()
    {
        font = GameLanuncher.HasInstance ? GameLanuncher.Ins.Context.UI?.DefaultFont : null;
        GameObject.AddComponent(new WorldOverlay(Draw) { Offset = new Vector3(0f, 0.35f, 0f) });
    }

    /// <summary>Whether the name shows for an enemy of <paramref name="monsterType"/> that may be the target or hovered.</summary>
    public static bool ShowsName(int monsterType, bool isTarget, bool hovered) => monsterType >= 2 || isTarget || hovered;

    /// <summary>The name size by importance.</summary>
    public float SizeFor(int monsterType) => monsterType >= 3 ? bossFontSize : monsterType == 2 ? mediumFontSize : fontSize;

    private void Draw(IGraphics2D g, Vector2 at, float pixelsPerUnit)
    {
        bar ??= GameObject.GetComponent<WorldHealthBar>();
        enemy ??= GameObject.GetComponentInParent<EnemyBase>();
        if (bar == null || font == null || bar.Label.Length == 0) return;
        var type = enemy?.currentEnemyType ?? 1;
        if (!ShowsName(type, IsTarget(), IsHovered(at))) return;
        var size = SizeFor(type);
        if (!ReferenceEquals(laidOut, bar.Label) || laidOutSize != size)
        {
            laidOut = bar.Label;
            laidOutSize = size;
            layout.Build(font, laidOut.AsSpan(), new TextSettings { FontSize = size, RichText = false });
        }
        var origin = at - layout.Size * 0.5f;
        TextRenderer.Draw(g, layout, origin + new Vector2(1f, 1f), new Color(0f, 0f, 0f, 0.6f), 1f, forceColor: true);
        TextRenderer.Draw(g, layout, origin, type >= 3 ? BossNameColor : Color.White, 1f, forceColor: true);
    }

    private static readonly Color BossNameColor = Color.FromHex("#FFD86A");

    private Liyuan.Game.World.GameManager? gameManager;

    private bool IsTarget()
    {
        if (enemy == null || !GameLanuncher.HasInstance) return false;
        if (gameManager == null)
        {
            if (!GameLanuncher.Ins.TryGetManager<Liyuan.Game.World.GameManager>(out var gm)) return false;
            gameManager = gm;
        }
        return ReferenceEquals(gameManager.player?.CurrentTarget, enemy);
    }

    private bool IsHovered(Vector2 at)
    {
        var input = GameLanuncher.HasInstance ? GameLanuncher.Ins.Context.Input : null;
        return input != null && Vector2.DistanceSquared(input.MousePosition, at) <= hoverRadius * hoverRadius;
    }
}
