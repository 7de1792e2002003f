// Progression simulator: reads the shipped config tables and plays a model player through them.
//
// The model (deliberately simple, so its figures can be checked by hand):
// - The player follows the guide and always farms the newest open area. It starts after the tutorial in area 1 with
//   the forced guide's first item, and lifts each fog as soon as its gold covers the price.
// - Experience is counted in total, as the profile does: a level is reached when the total reaches its row's exp.
// - Stats: the level row of "LevelConfig" plus every worn item's stats (equipment at level 0, a lower bound) plus,
//   once the pet houses are open, the first pet at its first level. The best item per slot is worn as soon as the
//   expected number obtained reaches one (weapons by their damage, other slots by a weighted stat sum).
// - Damage is the game's formula in expectation (the critical draw replaced by its probability); the player's
//   single-target damage per second is damage × shots per attack ÷ attack interval (K ÷ (K + attack speed)), a
//   shotgun landing 60 % of its pellets on one target.
// - A monster deals, per second, the sum over its hitting skills of damage ÷ cooldown, times 0.6 when it has more
//   than one skill (it uses one at a time); a player standing still takes every hit. Regeneration is 5 per second.
// - Farming: each placement is killed once per respawn; a kill takes the time to kill, 3 s of walking and the rest
//   needed to win back what the kill cost (regeneration, and trips to the healing pool worth 70 % of the health per
//   25 s); monsters that take over 90 s or would kill the player are left alone.
//   The kills of an area never take more than the whole time. Income is the expected gold, experience and drops.
// - One-off grants: guide rewards when their area is open (level tasks when the level is reached, a boss task when
//   the boss can be killed), each play day (taken as four hours) the day's check-in, the free daily shop reward and
//   the day's challenge rewards once the level opens their screens, and the free shop chest on its countdown.
// - Reported: minutes and level at each fog, with the step's minutes as a multiple of the step before; per area the
//   level on entry against its playLev, gold and experience per minute, the weakest ordinary monster's hardest hit as
//   a share of the player's health; each boss's time to kill and time to kill a player standing still at entry; and
//   the items no source gives.
using System.Globalization;
using Liyuan.Tools.Balance;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
var tune = args.Contains("--tune");
var rest = args.Where(a => a != "--tune").ToArray();
var folder = rest.Length > 0 ? rest[0] : Tables.FindConfigFolder(AppContext.BaseDirectory);
var tables = new Tables(folder);
var world = new World(tables);
if (tune)
{
    Console.Write(Tuner.Run(world));
    return 0;
}
var sim = new Simulation(world);
sim.Run();
Console.Write(Report.Text(world, sim, tables));
return Report.Faults(world, sim, tables).Count == 0 ? 0 : 1;
