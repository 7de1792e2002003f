using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;

namespace Liyuan.Game.World.UI;

/// <summary>
/// The main screen's travel overlay: "UI_Main_PlayerTransmitBeginAnimation" brings a bright veil with a closing ring
/// over the screen as the player leaves, "UI_Main_PlayerTransmitEndAnimation" takes it away at the target. It takes no
/// pointer hits.
/// </summary>
public sealed class UI_PlayerTransmit : Behaviour
{
    public const string BeginAnimation = "UI_Main_PlayerTransmitBeginAnimation";
    public const string EndAnimation = "UI_Main_PlayerTransmitEndAnimation";
    public const float Length = 0.5f;
    public const float VeilAlpha = 0.55f;

    public UIImage? veil;
    public UIImage? ring;
    private float from, to, time = -1f;

    /// <summary>The animation playing or played last.</summary>
    public string CurrentAnimation { get; private set; } = "";

    /// <summary>The veil's strength now (0 clear, 1 at its height).</summary>
    public float Level { get; private set; }

    public void Init() => Apply(0f);

    public void PlayTransmitAnimation(bool begin)
    {
        CurrentAnimation = begin ? BeginAnimation : EndAnimation;
        from = Level;
        to = begin ? 1f : 0f;
        time = 0f;
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (time < 0f) return;
        time += Time.UnscaledDeltaTime;
        var t = MathF.Min(1f, time / Length);
        Apply(from + (to - from) * t);
        if (t < 1f) return;
        time = -1f;
        if (to <= 0f) GameObject.SetActive(false);
    }

    private void Apply(float level)
    {
        Level = level;
        if (veil != null) veil.Color = new Color(0.78f, 0.92f, 1f, VeilAlpha * level);
        if (ring != null)
        {
            ring.Color = new Color(1f, 1f, 1f, 0.9f * level);
            var size = 1500f - 1100f * level;
            ring.UIRect.SizeDelta = new Vector2(size, size);
            ring.CornerRadius = size * 0.5f;
        }
    }

    /// <summary>Builds the overlay across <paramref name="parent"/>, hidden.</summary>
    public static UI_PlayerTransmit Build(GameContext context, UIRect parent)
    {
        var f = context.UIFactory;
        var root = f.CreateStretch(parent, nameof(UI_PlayerTransmit));
        var veil = f.CreateImage(root, "Veil", Vector2.Zero, new Color(0.78f, 0.92f, 1f, 0f));
        veil.UIRect.Stretch();
        veil.RaycastTarget = false;
        var ring = f.CreateImage(root, "Ring", new Vector2(1500, 1500), new Color(1f, 1f, 1f, 0f));
        ring.UIRect.Place(UIAnchor.Center, Vector2.Zero, new Vector2(1500, 1500));
        ring.OutlineWidth = 18f;
        ring.OutlineColor = new Color(1f, 1f, 1f, 0.9f);
        ring.RaycastTarget = false;
        var overlay = root.GameObject.AddComponent(new UI_PlayerTransmit { veil = veil, ring = ring });
        overlay.Init();
        root.GameObject.SetActive(false);
        return overlay;
    }
}
