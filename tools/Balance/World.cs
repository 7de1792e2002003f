/*
 * Loads the config tables into typed collections that the model shares, and works out yields from
 * drop tables. The constructor does the reading, through the static helpers of Tables; areas name
 * their monsters by id only, and the ids are not checked against Monsters here. A missing table
 * file gives no rows, so its collection stays empty instead of failing. The contents stay mutable:
 * Tuner overwrites fog prices, area levels and monster stats in place between simulation runs, so
 * an instance then holds trial figures, not those of the tables.
 */
using System.Text.Json;
using static Liyuan.Tools.Balance.Tables;

namespace Liyuan.Tools.Balance;

/// <summary>Everything the model reads from the tables, in the shapes it uses.</summary>
public sealed class World
{
    public readonly Tables T;
    public readonly Dictionary<int, Monster> Monsters = new();
    public readonly List<Area> Areas = new();
    public readonly List<long> FogPrices = new();
    public readonly List<(long Exp, Dictionary<int, float> Attr)> Levels = new();
    public readonly Dictionary<int, List<float[]>> Drops = new();
    public readonly Dictionary<int, (int Slot, Dictionary<int, float> Attr, string Name)> Equips = new();
    public readonly Dictionary<int, (string Name, int Type, int Quality)> Items = new();
    public readonly float SpeedK, Regen = 5f, BaseRange;
    public readonly int FirstItem = 21001;

    public sealed class Area
    {
        /// <summary>
        /// Index is the row's position in AreaConfig, and so its place in Areas, not an id from the
        /// table.
        /// </summary>
        public int Index, PlayLev;
        public string Name = "";
        public List<(int Monster, int PlacedType, float Respawn)> Placements = new();
    }

    public World(Tables t)
    {
        T = t;
        foreach (var r in t.Rows("GlobalConfig"))
            if (Int(r, "id") == 10001) SpeedK = Float(r, "value");
        // Covers a missing row as well as a zero or negative value.
        if (SpeedK <= 0f) SpeedK = 100f;
        foreach (var r in t.Rows("LevelConfig")) Levels.Add((Int(r, "exp"), Stats(Text(r, "attr"))));
        foreach (var r in t.Rows("DropConfig")) Drops[Int(r, "id")] = Entries(Text(r, "dropReward"));
        foreach (var r in t.Rows("ItemConfig")) Items[Int(r, "id")] = (Text(r, "name"), Int(r, "type"), Int(r, "quality"));
        foreach (var r in t.Rows("EquipItemConfig")) Equips[Int(r, "id")] = (Int(r, "type"), Stats(Text(r, "attr")), Text(r, "name"));
        foreach (var r in t.Rows("EnemyConfig"))
        {
            var m = new Monster { Id = Int(r, "id"), Type = Int(r, "monsterType"), Name = Text(r, "name") };
            var s = Stats(Text(r, "mosattr"));
            // The four fields repeat keys 1 to 4 of S, so a change to one must be made in both, as
            // Tuner does.
            m.Block = new Block { S = s, MaxHP = s.GetValueOrDefault(1), Attack = s.GetValueOrDefault(2), Defense = s.GetValueOrDefault(3), AttackSpeed = s.GetValueOrDefault(4) };
            var kinds = Flat(Text(r, "skillType"));
            var cds = Flat(Text(r, "skillCD"));
            var mults = Flat(Text(r, "skillMult"));
            for (var i = 0; i < kinds.Count; i++)
            {
                var kind = (int)kinds[i];
                // Kinds 6, 8, 9 and 10 never hit (buffs, summons, moves).
                if (kind is 6 or 8 or 9 or 10) continue;
                // The lists run in parallel by i, which also counts the skipped kinds, so
                // cooldowns and multipliers stay aligned; short lists fall back to 3 and 1.
                m.Skills.Add((kind, i < cds.Count ? cds[i] : 3f, i < mults.Count ? mults[i] : 1f));
            }
            foreach (var e in Entries(Text(r, "reward")))
            {
                // Repeated keys add up and other keys are ignored: "[1,50];[1,20];[3,8]" gives 70
                // gold and 8 exp.
                if ((int)e[0] == 1) m.Gold += e[1];
                else if ((int)e[0] == 3) m.Exp += e[1];
                else if ((int)e[0] == 2) m.Gems += e[1];
            }
            m.DropTables = Flat(Text(r, "dropId")).Select(x => (int)x).ToList();
            m.FirstReward = Entries(Text(r, "firstReward"));
            Monsters[m.Id] = m;
        }
        var index = 0;
        foreach (var r in t.Rows("AreaConfig"))
        {
            var a = new Area { Index = index++, PlayLev = Int(r, "playLev"), Name = Text(r, "name") };
            var ids = Flat(Text(r, "monsterId"));
            var types = Flat(Text(r, "monsterType"));
            var times = Flat(Text(r, "time"));
            // The id list sets the count: ids "5;6" with time "30" give respawns of 30 and 20.
            for (var i = 0; i < ids.Count; i++)
                a.Placements.Add(((int)ids[i], i < types.Count ? (int)types[i] : 1, i < times.Count ? times[i] : 20f));
            Areas.Add(a);
        }
        // The price sits in the "species" column, and row order is unlock order; Tuner leaves the
        // first two prices as loaded.
        foreach (var r in t.Rows("AreaFogUnlockConfig")) FogPrices.Add(Int(r, "species"));
        BaseRange = 8f;
    }

    /// <summary>Expected amount of item <paramref name="id"/> from one roll of drop table <paramref name="table"/>.</summary>
    public float Expected(int table, int id)
    {
        if (!Drops.TryGetValue(table, out var entries)) return 0f;
        var total = 0f;
        // Entries are [item, amount, percent]: [7,4,25] adds 4 × 25 / 100 = 1.
        foreach (var e in entries)
            if ((int)e[0] == id) total += e[1] * e[2] / 100f;
        return total;
    }

    /// <summary>Probability that one roll of <paramref name="table"/> gives item <paramref name="id"/>.</summary>
    public float Chance(int table, int id)
    {
        if (!Drops.TryGetValue(table, out var entries)) return 0f;
        var p = 0f;
        // Leaves the amount out, so [7,4,25] adds 0.25; several entries for one item are summed.
        foreach (var e in entries)
            if ((int)e[0] == id) p += e[2] / 100f;
        return p;
    }

    public static List<float[]> Rewards(JsonElement row, string field) => Entries(Text(row, field));
}
