namespace Liyuan.Tools.Balance;

/// <summary>A fighter's stat block as the damage formula reads it.</summary>
public sealed class Block
{
    public Dictionary<int, float> S = new();
    public float Attack, Defense, MaxHP, AttackSpeed, SkillMult;

    public float this[int key] => S.GetValueOrDefault(key);

    public Block With(float skillMult)
    {
        var b = (Block)MemberwiseClone();
        b.SkillMult = skillMult;
        return b;
    }
}

/// <summary>The game's damage formula in expectation: the crit draw replaced by its probability.</summary>
public static class Damage
{
    public static float Expected(Block a, Block b)
    {
        var baseDamage = a.Attack * (a[16] + 100f) * 0.01f - b.Defense * (b[17] + 100f) * 0.01f;
        var critRate = a[7] - b[8];
        // The draw is a whole number 0..100 and a hit is critical when the rate reaches it.
        var pCrit = critRate < 0f ? 0f : Math.Min(1f, (MathF.Floor(critRate) + 1f) / 101f);
        var critFactor = (a[9] + 100f - b[10]) * 0.01f;
        var afterCrit = baseDamage * (1f - pCrit) + baseDamage * critFactor * pCrit;
        var m = Math.Clamp((a[11] + 100f - b[12]) * 0.01f, 0.5f, 1.5f);
        var damage = Math.Max(a[13] - b[14], 0f) + afterCrit * m;
        if (a.SkillMult > 0f) damage *= a.SkillMult;
        // Raised to 1 and rounded up: half a point on average above the raw value.
        return Math.Max(1f, damage) + 0.5f;
    }
}

/// <summary>One monster of "EnemyConfig": its block, its skills and what a kill pays.</summary>
public sealed class Monster
{
    public int Id, Type;
    public string Name = "";
    public Block Block = new();
    public List<(int Kind, float Cooldown, float Mult)> Skills = new();
    public float Gold, Exp, Gems;
    public List<int> DropTables = new();
    public List<float[]> FirstReward = new();

    /// <summary>Damage per second on a player who stands still and takes every hit.</summary>
    public float DpsOn(Block player)
    {
        var dps = 0f;
        foreach (var (_, cd, mult) in Skills) dps += Damage.Expected(Block.With(mult), player) / Math.Max(cd, 0.5f);
        // A monster uses one skill at a time: the sum over skills overstates it, the mean per cooldown is closer.
        return Skills.Count > 1 ? dps * 0.6f : dps;
    }

    /// <summary>Damage of the hardest single hit among the skills.</summary>
    public float HardestHit(Block player) => Skills.Count == 0 ? 0f : Skills.Max(s => Damage.Expected(Block.With(s.Mult), player));
}
