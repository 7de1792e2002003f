using System.Numerics;

namespace Liyuan.Game.Combat;

/// <summary>One wave of an area strike.</summary>
public sealed class RangeAttackSetting
{
    public RangeAttackType rangeAttackType;
    /// <summary>Pool key of the visual; one character or less: none.</summary>
    public string effectName = "";
    public Vector3 effectSize = Vector3.One;
    public bool showIndicators;
    /// <summary>Square: length ahead; fan and circle: radius.</summary>
    public float attackLength = 1f;
    /// <summary>Square: width; fan: opening angle in degrees.</summary>
    public float attackRange = 0.5f;
    public float attackMult = 1f;
}
