using System.Numerics;

namespace Liyuan.Game.Combat;

/// <summary>One wave of a bullet pattern.</summary>
public sealed class DanmakuSetting
{
    public string bulletExterior = "";
    public Vector3 bulletExteriorSize = Vector3.One;
    /// <summary>Degrees of the fan; 0 or less: one bullet straight ahead.</summary>
    public float shotAngle;
    public int bulletCount = 1;
    public float bulletSpeed = 10f;
    public bool bulletIsTrack;
    /// <summary>Carried; homing turns at the projectile's own rate.</summary>
    public float bulletTrackSpinningSpeed;
    public float bulletDamageMult = 1f;
    public float bulletLifeTime = 3f;
}
