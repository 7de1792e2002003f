using System.Numerics;
using Liyuan.Game.Combat;

namespace Liyuan.Game.World;

/// <summary>One enemy placement of an area (a slot): its live enemy, what and where it is, and its respawn countdown.</summary>
public struct AreaEnemyData
{
    public EnemyBase? enemy;
    public int enemyID;
    public Vector3 position;
    /// <summary>Configured countdown in respawn passes; below 1 a one-time placement.</summary>
    public int rebirthTime;
    /// <summary>Passes left; counts down while <see cref="isDeath"/>.</summary>
    public float curRebirthTime;
    /// <summary>Killed and waiting to come back.</summary>
    public bool isDeath;
}
