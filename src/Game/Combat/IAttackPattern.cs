using System.Numerics;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Combat;

/// <summary>
/// What the skill service needs of a pooled attack-pattern object ("RangeAttackBase", "DanmakuBase",
/// "AssaultAttackBase"): armed with caster and target, given its setting file and the two callbacks, then started.
/// The caster may be any combatant (an enemy, a pet); the target is whoever the caster fights.
/// </summary>
public interface IAttackPattern
{
    void Init(BiologyBase? origin, BiologyBase? target, Vector3 pos, Vector3 dirction);

    /// <summary>The setting file of the pattern's family; a file of another family is refused (false).</summary>
    bool SetSettingFile(object settingFile);

    /// <summary><paramref name="onWave"/> runs at each wave, <paramref name="onEnd"/> once when the pattern has finished.</summary>
    void SetCallBacks(CallBack? onWave, CallBack? onEnd);

    /// <summary>Starts the pattern (area and dash patterns attack, bullet patterns shoot).</summary>
    void Begin();

    /// <summary>Stops the pattern without its finish callback and returns it to its pool.</summary>
    void Stop();
}
