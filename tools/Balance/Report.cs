/*
 * Turns a finished simulation into the printed tables and the list of missed goals. Text prints
 * the fogs, areas and bosses the run recorded, then the items without a source, and ends with what
 * Faults returns. Program calls Faults once more for the exit code, so an added goal changes both
 * the text and the exit code. Simulation.Run must come first, since both methods only read what it
 * collected.
 */
using System.Globalization;
using System.Text;
using static Liyuan.Tools.Balance.Tables;

namespace Liyuan.Tools.Balance;

/// <summary>The simulator's tables and the goals the content is held to.</summary>
public static class Report
{
    /// <summary>
    /// Both ends are allowed: after a step of 10 minutes the next may take 12 to 25.
    /// </summary>
    public const float MinFogRatio = 1.2f, MaxFogRatio = 2.5f;
    public const int LevelSlack = 3;
    public const float MinBossSeconds = 20f, MaxBossSeconds = 90f, MaxBossKillSeconds = 180f;
    public const float MinHitShare = 0.02f;

    public static string Text(World w, Simulation s, Tables t)
    {
        var b = new StringBuilder();
        b.AppendLine("fogs: area  price  minute  level  step-min  ratio");
        Simulation.FogStep? last = null;
        foreach (var f in s.Fogs)
        {
            // The first fog has no step before it, and a step near zero would blow up the
            // quotient; both give NaN, printed as "-".
            var ratio = last is { StepMinutes: > 0.01f } ? f.StepMinutes / last.StepMinutes : float.NaN;
            b.AppendLine(CultureInfo.InvariantCulture, $"  {f.Area,4} {f.Price,7} {f.Minutes,7:F1} {f.Level,6} {f.StepMinutes,9:F1}  {(float.IsNaN(ratio) ? "-" : ratio.ToString("F2", CultureInfo.InvariantCulture))}");
            last = f;
        }
        b.AppendLine("areas: area  entry-level  playLev  gold/min  exp/min  weakest-hit  (monster)");
        foreach (var a in s.Rates.Values.OrderBy(r => r.Area))
            b.AppendLine(CultureInfo.InvariantCulture, $"  {a.Area,4} {a.EntryLevel,12} {a.PlayLev,8} {a.GoldPerMinute,9:F0} {a.ExpPerMinute,8:F0} {a.WeakestHitShare,11:P1}  {a.Weakest}");
        b.AppendLine("bosses: monster  area  level  time-to-kill  time-to-die  hardest-hit");
        foreach (var f in s.Bosses)
            b.AppendLine(CultureInfo.InvariantCulture, $"  {f.Monster} {f.Name} {f.Area,4} {f.Level,6} {f.TimeToKill,12:F0}s {(float.IsInfinity(f.TimeToDie) ? "never" : f.TimeToDie.ToString("F0", CultureInfo.InvariantCulture) + "s"),11} {f.HardestHitShare,11:P1}");
        var missing = Sources.Missing(t);
        b.AppendLine(missing.Count == 0 ? "items without a source: none" : "items without a source: " + string.Join(", ", missing.Select(m => $"{m.Id} {m.Name}")));
        var faults = Faults(w, s, t);
        b.AppendLine(faults.Count == 0 ? "goals: all met" : "goals not met:");
        foreach (var f in faults) b.AppendLine("  " + f);
        return b.ToString();
    }

    public static List<string> Faults(World w, Simulation s, Tables t)
    {
        var faults = new List<string>();
        // The run buys from index 1 of the price list, so 10 prices mean 9 fogs to lift.
        if (s.Fogs.Count < w.FogPrices.Count - 1) faults.Add($"only {s.Fogs.Count} of {w.FogPrices.Count - 1} fogs lifted in {Simulation.MaxMinutes} minutes");
        Simulation.FogStep? last = null;
        foreach (var f in s.Fogs)
        {
            if (last is { StepMinutes: > 0.01f })
            {
                var ratio = f.StepMinutes / last.StepMinutes;
                if (ratio < MinFogRatio || ratio > MaxFogRatio) faults.Add($"fog of area {f.Area}: {ratio:F2}× the step before (goal {MinFogRatio}–{MaxFogRatio})");
            }
            last = f;
        }
        foreach (var a in s.Rates.Values)
        {
            // Area 1 is where the player starts, so its entry level is not judged. With playLev 5,
            // entering at level 8 passes and at 9 fails.
            if (a.Area >= 2 && Math.Abs(a.EntryLevel - a.PlayLev) > LevelSlack) faults.Add($"area {a.Area}: entered at level {a.EntryLevel}, playLev {a.PlayLev}");
            if (a.Area >= 1 && a.WeakestHitShare < MinHitShare) faults.Add($"area {a.Area}: {a.Weakest} hits for {a.WeakestHitShare:P1} of the player's health");
        }
        foreach (var f in s.Bosses)
        {
            if (f.TimeToKill < MinBossSeconds || f.TimeToKill > MaxBossSeconds) faults.Add($"boss {f.Name}: {f.TimeToKill:F0} s to kill (goal {MinBossSeconds}–{MaxBossSeconds})");
            // Time to die is infinite when regeneration covers the boss's damage, and that exceeds
            // the limit too.
            if (f.TimeToDie > MaxBossKillSeconds) faults.Add($"boss {f.Name}: cannot kill a player who stands still (time to die {f.TimeToDie:F0} s)");
        }
        foreach (var (id, name) in Sources.Missing(t)) faults.Add($"item {id} {name} has no source");
        // Counts type 2 placements over all areas together, so one placement in each of two areas
        // is already a fault. The type comes from the monster table, not from the placement.
        var medium = new Dictionary<int, int>();
        foreach (var a in w.Areas)
            foreach (var (id, placed, _) in a.Placements)
            {
                // Placements of unknown monsters are skipped, which also keeps the name lookup
                // after the loop from failing.
                if (!w.Monsters.TryGetValue(id, out var m)) continue;
                if (m.Type != placed) faults.Add($"area {a.Index}: {m.Name} placed as type {placed}, the monster table says {m.Type}");
                if (m.Type == 2) medium[id] = medium.GetValueOrDefault(id) + 1;
            }
        foreach (var (id, count) in medium)
            if (count > 1) faults.Add($"medium monster {w.Monsters[id].Name} placed {count} times (its countdown is one per monster)");
        return faults;
    }
}
