/*
 * Plain data for one dash, filled by AttackSettingReader.ReadAssault, which demands a positive
 * length, duration and range and turns a null effect name into empty text.
 */
using System.Numerics;

namespace Liyuan.Game.Combat;

/// <summary>One dash of a dash pattern.</summary>
public sealed class AssaultAttackSetting
{
    public bool isLockTarget;
    public float lockTime;
    public string effectName = "";
    public Vector3 effectSize = Vector3.One;
    public bool showIndicators;
    public float assaultLength = 5f;
    public float assaultDurction = 1f;
    public float assaultRange = 1f;
    public float attackMult = 1f;
    /// <summary>Carried.</summary>
    public int ease;
}
