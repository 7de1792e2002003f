using System.Numerics;

namespace Liyuan.Game.Framework;

/// <summary>What the pool manager calls on a "DamageText" copy it takes: show one number.</summary>
public interface IPooledDamageText
{
    void Init(float value, Vector3 pos, bool crit, bool playerBeinghit, bool isReply);

    /// <summary>Places the number shown as the <paramref name="serial"/>-th of the pool, so numbers shown in a row spread apart.</summary>
    void SetSpread(int serial);
}
