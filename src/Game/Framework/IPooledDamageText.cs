using System.Numerics;

namespace Liyuan.Game.Framework;

/// <summary>What the pool manager calls on a "DamageText" copy it takes: show one number.</summary>
public interface IPooledDamageText
{
    void Init(float value, Vector3 position, bool isCirt, bool playerBeinghit, bool isReply);
}
