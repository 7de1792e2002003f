using static Liyuan.Tools.Balance.Tables;

namespace Liyuan.Tools.Balance;

/// <summary>
/// Where each item can come from in play on this desktop game: monster rewards and drops of placed monsters, world
/// chests, the shop's chests, free offers and gold packs, check-in, guide and challenge rewards, advertisement gifts,
/// the pet lottery, merges of an obtainable item, the forced guide's first item and the default skin. Real-money
/// products sell nothing here, so they are no source.
/// </summary>
public static class Sources
{
    public static SortedDictionary<int, string> Find(Tables t)
    {
        var found = new SortedDictionary<int, string>();
        void Add(int id, string from) => found.TryAdd(id, from);
        void AddList(string text, string from)
        {
            foreach (var e in Entries(text)) Add((int)e[0], from);
        }
        void AddDrop(int table, string from)
        {
            foreach (var r in t.Rows("DropConfig"))
                if (Int(r, "id") == table) AddList(Text(r, "dropReward"), from);
        }

        Add(21001, "forced guide");
        foreach (var r in t.Rows("SkinConfig").Take(1)) Add(Int(r, "id"), "default skin");
        var placed = new HashSet<int>();
        foreach (var r in t.Rows("AreaConfig"))
            foreach (var id in Flat(Text(r, "monsterId"))) placed.Add((int)id);
        foreach (var r in t.Rows("EnemyConfig"))
        {
            var id = Int(r, "id");
            if (!placed.Contains(id)) continue;
            AddList(Text(r, "reward"), "kill " + id);
            AddList(Text(r, "firstReward"), "first kill " + id);
            foreach (var d in Flat(Text(r, "dropId"))) AddDrop((int)d, "drop of " + id);
        }
        foreach (var r in t.Rows("EnemyChestConfig"))
        {
            foreach (var name in new[] { "reward", "dropId", "drop" })
            {
                var text = Text(r, name);
                if (text.Length == 0) continue;
                if (text.Contains('[')) AddList(text, "world chest");
                else foreach (var d in Flat(text)) AddDrop((int)d, "world chest");
            }
        }
        foreach (var r in t.Rows("ShopChestConfig"))
        {
            AddDrop(Int(r, "reward"), "shop chest");
            AddDrop(Int(r, "baseReward"), "shop chest");
        }
        foreach (var (table, field) in new[]
        {
            ("ShopDailyRewardConfig", "reward"), ("ShopGiftConfig", "reward"), ("ShopGoldConfig", "reward"),
            ("DailyCheckInConfig", "reward"), ("DailyCheckInConfig", "doubleReward"), ("GuideTaskConfig", "reward"),
            ("ChallengeTaskConfig", "reward"), ("ChallengeRewardConfig", "reward"), ("WatchADSGift", "reward"),
            ("MainADSConfig", "reward"), ("PetLotteryConfig", "reward"),
        })
        {
            foreach (var r in t.Rows(table)) AddList(Text(r, field), table);
        }
        foreach (var r in t.Rows("PetLotteryConfig")) Add(Int(r, "petId"), "pet lottery");
        // Merging an obtainable item gives the next one, and so on up the chain.
        var merges = t.Rows("CompositeConfig").Select(r => (Int(r, "id"), Int(r, "endId"))).ToList();
        for (var changed = true; changed;)
        {
            changed = false;
            foreach (var (from, to) in merges)
            {
                if (found.ContainsKey(from) && !found.ContainsKey(to))
                {
                    found[to] = "merge of " + from;
                    changed = true;
                }
            }
        }
        return found;
    }

    /// <summary>Item ids of "ItemConfig" (and pets of "PetConfig") that nothing in play gives.</summary>
    public static List<(int Id, string Name)> Missing(Tables t)
    {
        var found = Find(t);
        var missing = new List<(int, string)>();
        foreach (var r in t.Rows("ItemConfig"))
        {
            var id = Int(r, "id");
            // Experience and challenge points are earned by playing, not found.
            if (id is 3 or 9) continue;
            // The advertisement-free pass is bought with real money only.
            if (id == 8) continue;
            if (!found.ContainsKey(id)) missing.Add((id, Text(r, "name")));
        }
        foreach (var r in t.Rows("PetConfig"))
            if (!found.ContainsKey(Int(r, "id"))) missing.Add((Int(r, "id"), Text(r, "name")));
        return missing;
    }
}
