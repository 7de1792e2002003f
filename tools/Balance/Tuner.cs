using System.Globalization;
using System.Text;

namespace Liyuan.Tools.Balance;

/// <summary>
/// Derives content figures from the model (run with --tune): fog prices that make each step take a set multiple of
/// the one before, each area's playLev from the level a player enters it with, and the strength of the monsters of the
/// areas from the player who meets them there. It repeats until the figures settle and prints them;
/// apply_tune.py writes the print into the tables.
/// </summary>
public static class Tuner
{
    /// <summary>Minutes of the first fog step, and the growth from one step to the next.</summary>
    public const float FirstStep = 5f, Growth = 1.45f;
    /// <summary>Seconds to kill an ordinary monster in its first area, from the first area to the last.</summary>
    public const float FirstKill = 4f, LastKill = 7f;
    /// <summary>The hardest hit of an ordinary monster, in the last area it stands in, as a share of the player's health.</summary>
    public const float HitShare = 0.05f;
    public const float BossKillSeconds = 50f, BossDeathSeconds = 45f, MediumKillSeconds = 22f, MediumDeathSeconds = 80f;

    public static string Run(World w)
    {
        var targets = new List<float>();
        for (var i = 0; i < w.FogPrices.Count - 1; i++) targets.Add(FirstStep * MathF.Pow(Growth, i));
        // Monsters of the home camp stay as the tutorial knows them.
        var home = new HashSet<int>(w.Areas[0].Placements.Select(p => p.Monster));
        var firstArea = new Dictionary<int, int>();
        var lastArea = new Dictionary<int, int>();
        foreach (var a in w.Areas)
            foreach (var (id, _, _) in a.Placements)
            {
                firstArea.TryAdd(id, a.Index);
                lastArea[id] = a.Index;
            }
        for (var round = 0; round < 5; round++)
        {
            SolvePrices(w, targets);
            var sim = new Simulation(w);
            sim.Run();
            foreach (var (area, (level, _)) in sim.Entries) w.Areas[area].PlayLev = level;
            foreach (var m in w.Monsters.Values)
            {
                if (home.Contains(m.Id) || !firstArea.TryGetValue(m.Id, out var first) || !sim.Entries.TryGetValue(first, out var entry)) continue;
                var p = entry.Player;
                var last = sim.Entries.TryGetValue(lastArea[m.Id], out var later) ? later.Player : p;
                var (kill, death) = m.Type switch
                {
                    3 => (BossKillSeconds, BossDeathSeconds),
                    2 => (MediumKillSeconds, MediumDeathSeconds),
                    _ => (FirstKill + (LastKill - FirstKill) * first / (w.Areas.Count - 1f), float.NaN),
                };
                // Defense stays well under the player's attack, so that attack matters and damage is never pinned at 1.
                m.Block.Defense = MathF.Round(Math.Min(m.Block.Defense, p.Attack * 0.35f));
                m.Block.S[3] = m.Block.Defense;
                m.Block.MaxHP = MathF.Round(sim.PlayerDps(p, m) * kill / 10f) * 10f;
                m.Block.S[1] = m.Block.MaxHP;
                var strongest = m.Skills.Count == 0 ? 1f : m.Skills.Max(s => s.Mult);
                // An ordinary monster must still hurt in the last area it stands in; a boss or medium must be able to
                // kill a player who stands still in its time to die.
                var target = float.IsNaN(death) ? last : p;
                var wanted = float.IsNaN(death) ? HitShare * target.MaxHP : (target.MaxHP / death + 5f) * Cadence(m);
                m.Block.Attack = MathF.Round(wanted / strongest + target.Defense * (target[17] + 100f) * 0.01f);
                m.Block.S[2] = m.Block.Attack;
            }
        }
        SolvePrices(w, targets);
        var b = new StringBuilder();
        b.AppendLine("fog prices: " + string.Join(", ", w.FogPrices));
        b.AppendLine("playLev: " + string.Join(", ", w.Areas.Select(a => $"{a.Index}:{a.PlayLev}")));
        foreach (var m in w.Monsters.Values.OrderBy(m => m.Id))
            b.AppendLine(CultureInfo.InvariantCulture, $"monster {m.Id} {m.Name}: hp {m.Block.MaxHP} atk {m.Block.Attack} def {m.Block.Defense}");
        return b.ToString();
    }

    /// <summary>
    /// Sets the fog prices one after the other so that each step takes its target minutes (never cheaper than the
    /// one before): each price is found by bisection over full runs with the later fogs out of reach.
    /// </summary>
    public static void SolvePrices(World w, List<float> targets)
    {
        const long Unreachable = 1_000_000_000;
        for (var j = 2; j < w.FogPrices.Count; j++) w.FogPrices[j] = Unreachable;
        var previous = 0f;
        for (var k = 1; k < w.FogPrices.Count; k++)
        {
            // The first fog keeps its price: it is the one a new player meets first, and its price is a given.
            if (k == 1)
            {
                previous = StepMinutes(w, k, 1000f);
                continue;
            }
            var floor = Simulation.Nice(w.FogPrices[k - 1] + w.FogPrices[k - 1] / 10 + 99);
            // The wanted step: the planned one, but kept between 1.3 and 2.4 times the step before it, and never
            // shorter than the floor price allows (gold arriving in lumps can make a step long whatever it costs).
            w.FogPrices[k] = floor;
            var atFloor = StepMinutes(w, k, 1000f);
            var target = k == 1 ? targets[0] : Math.Clamp(targets[k - 1], previous * 1.3f, previous * 2.4f);
            target = Math.Max(target, atFloor);
            long lo = floor, hi = 50_000_000;
            while (hi - lo > Math.Max(10, lo / 200))
            {
                var mid = (lo + hi) / 2;
                w.FogPrices[k] = mid;
                if (StepMinutes(w, k, target) < target) lo = mid;
                else hi = mid;
            }
            w.FogPrices[k] = Simulation.Nice(Math.Max(floor, lo));
            previous = StepMinutes(w, k, 1000f);
        }
    }

    private static float StepMinutes(World w, int k, float target)
    {
        var sim = new Simulation(w) { StopAfterFogs = k, StopAfterIdleMinutes = target * 2f };
        sim.Run();
        return sim.Fogs.Count >= k ? sim.Fogs[k - 1].StepMinutes : float.PositiveInfinity;
    }

    // Mean seconds between a boss's hits, so that damage per hit = wanted per second × this.
    private static float Cadence(Monster m)
    {
        if (m.Skills.Count == 0) return 1f;
        var perSecond = m.Skills.Sum(s => 1f / Math.Max(s.Cooldown, 0.5f)) * (m.Skills.Count > 1 ? 0.6f : 1f);
        return 1f / perSecond;
    }
}
