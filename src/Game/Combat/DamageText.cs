using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Combat;

/// <summary>
/// A floating number over a hit or a heal: rises by <see cref="startMoveValue"/> while shrinking from its start scale
/// to 1 over <see cref="duration"/>, then returns to its pool. Always tilted like the world labels.
/// </summary>
public sealed class DamageText : Behaviour, IPooledDamageText
{
    public static readonly Quaternion LabelRotation = MathUtil.Euler(45f, -15f, 0f);

    public PoolMember? poolMember;
    public Transform? scaleTr;
    public float startMoveValue = 2f;
    public float duration = 1f;
    public float endMoveValue;
    public Color hitColor = Color.FromHex("#FFFFFF");
    public Color critColor = Color.FromHex("#FFB020");
    public Color beingHitColor = Color.FromHex("#FF4040");
    public Color replyColor = Color.FromHex("#50E060");
    public float critScale = 2f;
    public bool isInitEnd;
    public string damageStr = "";
    public Transform? cameraTr;
    private float startY;
    private float elapsed;
    private float startScale = 2f;
    private bool running;
    private long shownValue = long.MinValue;
    private readonly Dictionary<long, string> texts = new();

    /// <summary>The colour the number is shown in.</summary>
    public Color TextColor { get; private set; }

    /// <summary>
    /// Screen offset in pixels of this showing: numbers from one spot are spread over a small fan so that a burst of
    /// hits reads as several numbers, not one blot.
    /// </summary>
    public Vector2 ScreenSpread { get; private set; }

    // Offsets taken in turn by the numbers the pool shows.
    private static readonly Vector2[] Spreads =
    [
        new(0f, 0f), new(-34f, -10f), new(30f, -18f), new(-16f, -28f), new(40f, 4f), new(-42f, 8f), new(14f, -36f), new(-4f, 14f),
    ];

    /// <summary>Shows <paramref name="value"/> rounded up, in the colour of its kind, rising from <paramref name="pos"/>.</summary>
    public void Init(float value, Vector3 pos, bool crit, bool playerBeinghit, bool isReply)
    {
        Enabled = true;
        if (!isInitEnd)
        {
            isInitEnd = true;
            poolMember ??= GetComponent<PoolMember>();
            cameraTr = Scene.Find("Main Camera")?.Transform;
        }
        var rounded = (long)MathF.Ceiling(value);
        // PERF: the text is converted only for a number this copy has not shown before; a fight repeats its numbers.
        if (rounded != shownValue)
        {
            shownValue = rounded;
            if (!texts.TryGetValue(rounded, out var text))
            {
                text = rounded.ToString("G30", System.Globalization.CultureInfo.InvariantCulture);
                if (texts.Count < 512) texts.Add(rounded, text);
            }
            damageStr = text;
        }
        TextColor = isReply ? replyColor : playerBeinghit ? beingHitColor : crit ? critColor : hitColor;
        Transform.Position = pos;
        startY = pos.Y;
        endMoveValue = pos.Y + startMoveValue;
        startScale = crit ? critScale : 2f;
        elapsed = 0f;
        running = true;
        ApplyPose(0f);
    }

    /// <inheritdoc/>
    public void SetSpread(int serial) => ScreenSpread = Spreads[serial & (Spreads.Length - 1)];

    protected override void Update()
    {
        if (!running) return;
        elapsed += Time.DeltaTime;
        var t = duration > 0f ? MathF.Min(elapsed / duration, 1f) : 1f;
        ApplyPose(t);
        if (t >= 1f) Recycle();
    }

    private void ApplyPose(float t)
    {
        // Rise eases out, shrink eases in: the number pops and settles.
        var rise = 1f - (1f - t) * (1f - t);
        var p = Transform.Position;
        p.Y = startY + (endMoveValue - startY) * rise;
        Transform.Position = p;
        var target = scaleTr ?? Transform;
        target.LocalScale = new Vector3(startScale + (1f - startScale) * t);
        target.Rotation = LabelRotation;
    }

    /// <summary>Back to the pool.</summary>
    public void Recycle()
    {
        running = false;
        if (poolMember != null) poolMember.Disable();
        else GameObject.SetActive(false);
        Enabled = false;
    }
}
