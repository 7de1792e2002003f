using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Game.Combat;

namespace Liyuan.Game.Content.Combat;

/// <summary>The drawn part of a damage number: a camera-tilted label in the number's colour.</summary>
public sealed class DamageNumberLook : Behaviour
{
    private DamageText? number;
    private Billboard? board;

    /// <summary>The text shown.</summary>
    public string Text => number?.damageStr ?? "";

    protected override void Awake()
    {
        number = GameObject.GetComponentInParent<DamageText>();
        board = GameObject.GetComponent<Billboard>() ?? GameObject.AddComponent(new Billboard { Size = new System.Numerics.Vector2(0.5f, 0.3f) });
    }

    protected override void LateUpdate()
    {
        if (number != null && board != null) board.Color = number.TextColor;
    }
}
