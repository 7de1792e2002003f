using static Liyuan.Tools.Balance.Tables;

namespace Liyuan.Tools.Balance;

/// <summary>
/// A player following the guide, farming the newest open area, from the end of the tutorial until the last fog is
/// lifted. Time advances in 5-second steps; each step pays the expected income of the area, rolls nothing.
/// </summary>
public sealed class Simulation
{
    public const float Step = 5f;
    /// <summary>Seconds between two kills spent walking to the next monster and collecting the pick-ups.</summary>
    public const float WalkPerKill = 3f;
    /// <summary>A monster the player needs longer than this to kill is left alone while farming.</summary>
    public const float GiveUpSeconds = 90f;
    public const float MaxMinutes = 60f * 40f;
    public const float PoolShare = 0.7f, PoolTripSeconds = 25f;

    private readonly World w;
    public float Time;
    public long Gold, Exp;
    public int Level = 1;
    public int NewestArea = 1;
    public readonly Dictionary<int, float> Owned = new();
    public readonly Dictionary<int, int> Gear = new();
    public int GuideIndex;
    public readonly List<FogStep> Fogs = new();
    public readonly List<BossFight> Bosses = new();
    public readonly Dictionary<int, AreaRate> Rates = new();
    private int chestOpenings;

    public sealed record FogStep(int Area, long Price, float Minutes, int Level, float StepMinutes);
    public sealed record BossFight(int Monster, string Name, int Area, int Level, float TimeToKill, float TimeToDie, float HardestHitShare);
    public sealed record AreaRate(int Area, float GoldPerMinute, float ExpPerMinute, int EntryLevel, int PlayLev, float WeakestHitShare, string Weakest);

    public Simulation(World world)
    {
        w = world;
        Own(w.FirstItem, 1);
    }

    // ---- the player ----

    public Block PlayerBlock()
    {
        var s = new Dictionary<int, float>(w.Levels[Math.Clamp(Level - 1, 0, w.Levels.Count - 1)].Attr);
        foreach (var id in Gear.Values)
            foreach (var (k, v) in w.Equips[id].Attr) s[k] = s.GetValueOrDefault(k) + v;
        foreach (var (k, v) in PetStats()) s[k] = s.GetValueOrDefault(k) + v;
        return new Block
        {
            S = s, MaxHP = s.GetValueOrDefault(1) * (s.GetValueOrDefault(15) + 100f) * 0.01f, Attack = s.GetValueOrDefault(2),
            Defense = s.GetValueOrDefault(3), AttackSpeed = s.GetValueOrDefault(4),
        };
    }

    /// <summary>Once the pet houses are open, the first pet of the lottery table at its first level.</summary>
    private Dictionary<int, float> PetStats()
    {
        var d = new Dictionary<int, float>();
        if (GuideIndex <= 15) return d;
        var pets = w.T.Rows("PetLevelConfig");
        if (pets.Count == 0) return d;
        foreach (var (k, v) in Stats(Text(pets[0], "upAttr"))) d[k] = v;
        return d;
    }

    /// <summary>Damage per second on one target, with the weapon kind's shots per attack.</summary>
    public float PlayerDps(Block p, Monster m)
    {
        var interval = w.SpeedK / (w.SpeedK + p.AttackSpeed * (p[18] + 100f) * 0.01f);
        var burst = Math.Max(1f, p[100]);
        var kind = Math.Max(0, (int)p[20] - 1);
        // A shotgun's fan seldom lands every pellet on one target; a catapult's bounces go to other targets.
        var onTarget = kind == 1 ? 0.6f : 1f;
        return Damage.Expected(p, m.Block) * burst * onTarget / interval;
    }

    // ---- items ----

    private void Own(int id, float amount)
    {
        Owned[id] = Owned.GetValueOrDefault(id) + amount;
        if (w.Equips.TryGetValue(id, out var e) && Owned[id] >= 1f) ConsiderGear(id, e.Slot);
    }

    private void ConsiderGear(int id, int slot)
    {
        if (!Gear.TryGetValue(slot, out var current) || Score(id) > Score(current)) Gear[slot] = id;
    }

    private float Score(int id)
    {
        var a = w.Equips[id].Attr;
        if (w.Equips[id].Slot == 1)
        {
            // A weapon by the damage it brings against a target of the newest area.
            var probe = new Block { S = new Dictionary<int, float>(a), Attack = a.GetValueOrDefault(2) + 20f };
            var target = w.Monsters.Values.First(m => m.Type == 1);
            return PlayerDps(probe, target);
        }
        return a.GetValueOrDefault(1) * 0.1f + a.GetValueOrDefault(2) * 2f + a.GetValueOrDefault(3) * 1.5f + a.GetValueOrDefault(4) + a.GetValueOrDefault(7);
    }

    private void Grant(List<float[]> rewards)
    {
        foreach (var e in rewards)
        {
            var id = (int)e[0];
            if (id == 1) Gold += (long)e[1];
            else if (id == 3) Exp += (long)e[1];
            else Own(id, e[1]);
        }
    }

    // ---- farming ----

    /// <summary>Income per second of farming <paramref name="area"/> now, and the expected items per second.</summary>
    public (float Gold, float Exp, Dictionary<int, float> Items) Farm(int area)
    {
        var p = PlayerBlock();
        var rates = new List<(Monster M, float Rate, float Busy)>();
        foreach (var (id, _, respawn) in w.Areas[area].Placements)
        {
            if (!w.Monsters.TryGetValue(id, out var m) || m.Id == 19999) continue;
            var dps = PlayerDps(p, m);
            var ttk = m.Block.MaxHP / Math.Max(dps, 0.01f);
            var incoming = m.DpsOn(p) - w.Regen;
            var ttd = incoming <= 0f ? float.PositiveInfinity : p.MaxHP / incoming;
            if (ttk > GiveUpSeconds || ttd < ttk * 1.5f) continue;
            // Health lost on the kill is won back by regeneration and by trips to the healing pool (home by the
            // map, healed and back: about 70 % of the health in 25 s).
            var healing = w.Regen + PoolShare * p.MaxHP / PoolTripSeconds;
            var rest = incoming <= 0f ? 0f : incoming * ttk / healing;
            var busy = ttk + WalkPerKill + rest;
            rates.Add((m, 1f / (Math.Max(respawn, 0f) + busy), busy));
        }
        var load = rates.Sum(r => r.Rate * r.Busy);
        var scale = load > 1f ? 1f / load : 1f;
        float gold = 0f, exp = 0f;
        var items = new Dictionary<int, float>();
        var goldBonus = (p[21] + 100f) * 0.01f;
        var expBonus = (p[22] + 100f) * 0.01f;
        foreach (var (m, rate, _) in rates)
        {
            var r = rate * scale;
            gold += r * m.Gold * goldBonus;
            exp += r * m.Exp * expBonus;
            foreach (var table in m.DropTables)
            {
                if (!w.Drops.TryGetValue(table, out var entries)) continue;
                foreach (var e in entries)
                {
                    var id = (int)e[0];
                    var amount = r * e[1] * e[2] / 100f;
                    if (id == 1) gold += amount * goldBonus;
                    else items[id] = items.GetValueOrDefault(id) + amount;
                }
            }
        }
        return (gold, exp, items);
    }

    // ---- one-off grants ----

    /// <summary>Minutes a guide task takes at the least (walking, screens, the fights it asks for).</summary>
    public const float GuideTaskMinutes = 1f;
    private float nextGuideAt;

    private void GuideRewards()
    {
        var rows = w.T.Rows("GuideTaskConfig");
        while (GuideIndex < rows.Count && Time >= nextGuideAt)
        {
            var row = rows[GuideIndex];
            var area = Int(row, "area");
            var type = Int(row, "taskType");
            var task = Flat(Text(row, "task"));
            if (area > NewestArea) return;
            if (type == 9 && task.Count > 0 && Level < task[0]) return;
            if (type == 2 && task.Count > 0 && w.Monsters.TryGetValue((int)task[0], out var target) && target.Type == 3)
            {
                // A boss task waits until the boss can be beaten.
                var p = PlayerBlock();
                if (target.Block.MaxHP / Math.Max(PlayerDps(p, target), 0.01f) > GiveUpSeconds) return;
            }
            Grant(World.Rewards(row, "reward"));
            GuideIndex++;
            nextGuideAt = Time + GuideTaskMinutes * 60f;
        }
    }

    private int checkInDay = -1, shopDay = -1, challengeDay = -1;

    /// <summary>The level at which the main screen shows a function ("FunctionUnlockConfig" rows by name, level rows).</summary>
    private int UnlockLevel(string name)
    {
        foreach (var r in w.T.Rows("FunctionUnlockConfig"))
            if (Text(r, "name") == name && Int(r, "type") == 1) return Int(r, "open");
        return 1;
    }

    // Each day's check-in, free shop reward and challenge rewards, once the player has the screens to take them.
    private void DailyGrants(int day)
    {
        var checkIn = w.T.Rows("DailyCheckInConfig");
        if (checkInDay < day && Level >= UnlockLevel("签到") && checkIn.Count > 0)
        {
            checkInDay = day;
            Grant(World.Rewards(checkIn[Math.Min(day, checkIn.Count - 1)], "reward"));
        }
        if (shopDay < day && Level >= UnlockLevel("商店"))
        {
            shopDay = day;
            foreach (var r in w.T.Rows("ShopDailyRewardConfig"))
                if (Int(r, "type") == 1) Grant(World.Rewards(r, "reward"));
        }
        if (challengeDay < day && Level >= UnlockLevel("挑战"))
        {
            challengeDay = day;
            foreach (var r in w.T.Rows("ChallengeTaskConfig"))
                if (Int(r, "day") == day + 1) Grant(World.Rewards(r, "reward"));
        }
    }

    private void FreeChest()
    {
        // The first shop chest opens free on its countdown, a few times a day.
        var chests = w.T.Rows("ShopChestConfig");
        if (chests.Count == 0) return;
        var table = Int(chests[0], "reward");
        if (!w.Drops.TryGetValue(table, out var entries)) return;
        chestOpenings++;
        foreach (var e in entries) Own((int)e[0], e[1] * e[2] / 100f);
    }

    // ---- the run ----

    /// <summary>
    /// When set, fog k is bought after this many minutes of its step whatever it costs, and its price is taken as
    /// the gold held then (the tuner's way to find prices for wanted step times).
    /// </summary>
    public List<float>? StepTargets;
    public readonly List<long> SuggestedPrices = new();
    private long pendingPrice;
    public readonly Dictionary<int, (int Level, Block Player)> Entries = new();

    /// <summary>Stops the run once this many fogs are lifted, or this many minutes after the last one.</summary>
    public int StopAfterFogs = int.MaxValue;
    public float StopAfterIdleMinutes = float.PositiveInfinity;

    public void Run()
    {
        var fogIndex = 1;
        var lastFog = 0f;
        var freeChestEvery = w.T.Rows("ShopChestConfig") is { Count: > 0 } c ? Math.Max(60f, Float(c[0], "countdown")) : float.PositiveInfinity;
        var nextChest = 0f;
        int day;
        RecordArea(NewestArea);
        while (Time < MaxMinutes * 60f)
        {
            // One play day is taken as four hours of play.
            day = (int)(Time / (4f * 3600f));
            DailyGrants(day);
            if (Time >= nextChest)
            {
                FreeChest();
                nextChest = Time + freeChestEvery;
            }
            GuideRewards();
            var (gold, exp, items) = Farm(NewestArea);
            Gold += (long)MathF.Round(gold * Step);
            Exp += (long)MathF.Round(exp * Step);
            foreach (var (id, perSecond) in items) Own(id, perSecond * Step);
            LevelUps();
            Time += Step;
            var due = StepTargets != null && fogIndex - 1 < StepTargets.Count && Time / 60f - lastFog >= StepTargets[fogIndex - 1];
            if (due && pendingPrice == 0)
            {
                // A later fog never costs less than the one before: a step that earned less waits for the floor.
                var floor = SuggestedPrices.Count == 0 ? 0L : Nice((long)(SuggestedPrices[^1] * 1.25f) + 1);
                pendingPrice = Math.Max(Nice(Gold), floor);
            }
            if (fogIndex < w.FogPrices.Count && (StepTargets != null ? pendingPrice > 0 && Gold >= pendingPrice : Gold >= w.FogPrices[fogIndex]))
            {
                if (StepTargets != null)
                {
                    SuggestedPrices.Add(pendingPrice);
                    w.FogPrices[fogIndex] = pendingPrice;
                    pendingPrice = 0;
                }
                Gold -= w.FogPrices[fogIndex];
                NewestArea = fogIndex + 1;
                var minutes = Time / 60f;
                Fogs.Add(new FogStep(NewestArea, w.FogPrices[fogIndex], minutes, Level, minutes - lastFog));
                lastFog = minutes;
                fogIndex++;
                RecordArea(NewestArea);
            }
            if (fogIndex >= w.FogPrices.Count || Fogs.Count >= StopAfterFogs || Time / 60f - lastFog > StopAfterIdleMinutes) break;
        }
    }

    private void LevelUps()
    {
        // The level rows hold the total experience that reaches the next level.
        while (Level < w.Levels.Count && Exp >= w.Levels[Level - 1].Exp) Level++;
    }

    /// <summary>A price rounded down to two significant digits.</summary>
    public static long Nice(long gold)
    {
        if (gold < 100) return Math.Max(0, gold / 10 * 10);
        var scale = (long)Math.Pow(10, Math.Floor(Math.Log10(gold)) - 1);
        return gold / scale * scale;
    }

    private void RecordArea(int area)
    {
        var p = PlayerBlock();
        Entries[area] = (Level, p);
        var (gold, exp, _) = Farm(area);
        var weakest = 1f;
        var weakestName = "";
        foreach (var (id, _, _) in w.Areas[area].Placements)
        {
            if (!w.Monsters.TryGetValue(id, out var m)) continue;
            if (m.Type == 3)
            {
                var dps = PlayerDps(p, m);
                var incoming = m.DpsOn(p) - w.Regen;
                Bosses.Add(new BossFight(m.Id, m.Name, area, Level, m.Block.MaxHP / Math.Max(dps, 0.01f),
                    incoming <= 0f ? float.PositiveInfinity : p.MaxHP / incoming, m.HardestHit(p) / p.MaxHP));
                continue;
            }
            if (m.Type != 1) continue;
            var share = m.HardestHit(p) / p.MaxHP;
            if (share < weakest)
            {
                weakest = share;
                weakestName = m.Name;
            }
        }
        Rates[area] = new AreaRate(area, gold * 60f, exp * 60f, Level, w.Areas[area].PlayLev, weakest, weakestName);
    }
}
