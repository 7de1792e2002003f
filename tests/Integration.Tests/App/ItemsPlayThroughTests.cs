using System.Globalization;
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Game.Combat;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Items;
using Liyuan.Game.Items.UI;
using Liyuan.Game.Meta;
using Liyuan.Game.Meta.UI;
using Liyuan.Game.World;
using Xunit;
using static Liyuan.Integration.Tests.App.WorldProgressPlayTests;

namespace Liyuan.Integration.Tests.App;

/// <summary>
/// The whole game headless with the shipped tables against the in-process backend: equipment picked up in area 1's
/// fight is worn from the bag (opened by its key and by its button), the next fight's damage numbers rise, the weapon
/// is levelled, three copies merge into the next pistol, a skin is worn, and all of it is there after a restart.
/// </summary>
[Collection(nameof(GameStatics))]
public sealed class ItemsPlayThroughTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private const int SteelPistol = 21003, BluePistol = 21004, GuardSkin = 50002;

    private readonly string root = Path.Combine(Path.GetTempPath(), "liyuan-items-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Fact]
    public void EquipmentFromAFightIsWornLevelledMergedAndKeptWithASkinAfterARestart()
    {
        var run = new OnlineBootTests.Run(root);
        var gm = Manager<GameManager>();
        var areas = Manager<AreaManager>();
        var ui = Manager<UIManager>();
        var user = run.User;
        var player = gm.player!;
        Assert.True(RunUntil(run, () => ui.GetWindows<UI_Main>() is { isOpening: true }, 60 * 5));
        // Past the tutorial, in area 1 (the tutorial's door would keep a new player at home).
        Service<TaskServices>().TaskData.isForcedGuideing = false;
        if (ui.GetWindows<UI_Guide>() is { isOpening: true }) ui.CloseWindows<UI_Guide>();
        gm.UpdateGuideRoot();
        gm.SetPlayerPosition(new Vector3(0, 0, 24));
        Frames(run, 10);
        Assert.Equal(1, areas.CurrentAreaIndex);

        // The first fight with the bare hands; what the kills leave (three steel pistols, gold, a skin) is picked up.
        var bare = Fight(run, gm, areas, kills: 2);
        var drop = player.Transform.Position + new Vector3(1.5f, 0, 1.5f);
        var pools = Manager<PoolManager>();
        for (var i = 0; i < 3; i++) pools.SetDropObject(drop, SteelPistol, 1);
        pools.SetDropObject(drop, UserDataServices.GoldId, 2000);
        pools.SetDropObject(drop, GuardSkin, 1);
        Assert.True(RunUntil(run, () => run.Host.Scene.FindObjectOfType<DropObjectBase>() == null, 60 * 10), "drops were left lying");
        Assert.Equal(3, user.ItemDatas.Count(e => e.id == SteelPistol));
        Assert.True(user.SkinIsUnlock(GuardSkin));

        // The bag by its key, closed by its button; then by the main screen's button.
        var main = ui.GetWindows<UI_Main>()!;
        run.Backend.KeyDown(Key.B);
        run.Frame();
        run.Backend.KeyUp(Key.B);
        var bag = WaitOpen<UI_Bag>(run, ui);
        Assert.True(gm.characterRenderCamera!.IsRendering);
        Click(run, bag.closeButton.GameObject);
        Assert.False(bag.isOpening);
        Assert.False(gm.characterRenderCamera.IsRendering);
        Click(run, main.openBagButton.GameObject);
        bag = WaitOpen<UI_Bag>(run, ui);

        // Wear a steel pistol: the next fight's numbers are all above the first fight's.
        Click(run, bag.bagGridView.CellAt(bag.cellDatas.FindIndex(c => c.id == SteelPistol))!.button.GameObject);
        Click(run, WaitOpen<UI_EquipConfirm>(run, ui).equipButton.GameObject);
        Assert.Equal(SteelPistol, user.EquipItemDatas[0].id);
        Click(run, bag.closeButton.GameObject);
        // Shots already on their way and numbers still queued from before belong to the first fight.
        Assert.True(RunUntil(run, () => pools.damageTextQueue.Count == 0, 60 * 10), "the number queue never drained");
        Frames(run, 120);
        var armed = Fight(run, gm, areas, kills: 2);
        output.WriteLine($"damage numbers bare {string.Join(",", bare)}; armed {string.Join(",", armed)}");
        Assert.True(armed.Min() > bare.Max(), $"bare hands {string.Join(",", bare)}; with the pistol {string.Join(",", armed)}");

        // Level the worn pistol up from its slot.
        run.Backend.KeyDown(Key.B);
        run.Frame();
        run.Backend.KeyUp(Key.B);
        bag = WaitOpen<UI_Bag>(run, ui);
        Click(run, bag.equipmentItems[0].itemButton.GameObject);
        var detail = WaitOpen<UI_EquipConfirm>(run, ui);
        var gold = user.CurrentMoney;
        Click(run, detail.levelUpButton.GameObject);
        Assert.Equal(1, user.EquipItemDatas[0].level);
        Assert.True(user.CurrentMoney < gold);
        Click(run, detail.closeButton.GameObject);

        // Merge the three pistols (the worn one among them) into the next one.
        Click(run, bag.openCompositeButton.GameObject);
        var composite = WaitOpen<UI_Composite>(run, ui);
        for (var i = 0; i < 3; i++)
            Click(run, composite.CellAt(composite.cellDatas.FindIndex(c => c.id == SteelPistol && !composite.SelectCellIndexContains(c.cellIndex)))!.cellButton.GameObject);
        Click(run, composite.compositeButton.GameObject);
        Assert.Equal(0, user.EquipItemDatas[0].id);
        // The fight may have dropped other pieces of its own; of the pistols only the new one is left.
        Assert.DoesNotContain(user.ItemDatas, e => e.id == SteelPistol);
        Assert.Equal(0, user.ItemDatas.Single(e => e.id == BluePistol).level);
        var success = WaitOpen<UI_CompositeSuccess>(run, ui);
        Assert.Equal(BluePistol, success.productionID);
        Click(run, success.closeButton.GameObject);

        // Back in the bag: wear the new pistol, then the guard skin, seen on the preview and on the player.
        Click(run, composite.closeButton.GameObject);
        bag = WaitOpen<UI_Bag>(run, ui);
        Click(run, bag.bagGridView.CellAt(bag.cellDatas.FindIndex(c => c.id == BluePistol))!.button.GameObject);
        Click(run, WaitOpen<UI_EquipConfirm>(run, ui).equipButton.GameObject);
        Assert.Equal(BluePistol, user.EquipItemDatas[0].id);
        Click(run, bag.openSkinButton.GameObject);
        var skin = WaitOpen<UI_Skin>(run, ui);
        Click(run, skin.skin_ScrollView.CellAt(skin.cellDatas.FindIndex(c => c.skin_id == GuardSkin))!.cellButton.GameObject);
        Click(run, skin.applySkinButton.GameObject);
        var guardModel = Service<ItemServices>().GetSkinConfig(GuardSkin).mod;
        Assert.True(RunUntil(run, () => gm.characterRenderCamera.model?.Name == guardModel && player.model?.Name == guardModel, 60));
        Click(run, skin.closeButton.GameObject);
        Click(run, bag.closeButton.GameObject);
        var kept = (user.EquipItemDatas[0], user.CurrentApplySkin, user.CurrentMoney);
        var bagKept = user.ItemDatas.ToList();
        run.Close();

        var again = new OnlineBootTests.Run(root);
        Assert.Equal(kept, (again.User.EquipItemDatas[0], again.User.CurrentApplySkin, again.User.CurrentMoney));
        Assert.Equal(bagKept, again.User.ItemDatas);
        Assert.True(again.User.SkinIsUnlock(GuardSkin));
        var gm2 = Manager<GameManager>();
        Assert.True(RunUntil(again, () => gm2.player!.model?.Name == guardModel, 60));
        again.Close();
    }

    private static T WaitOpen<T>(OnlineBootTests.Run run, UIManager ui) where T : UIBase => PlayInput.WaitOpen<T>(run, ui, settle: 2);

    // Hunts the area's monsters with the auto-fire until <paramref name="kills"/> have fallen; gives the numbers shown for hits on them.
    private static List<long> Fight(OnlineBootTests.Run run, GameManager gm, AreaManager areas, int kills)
    {
        var player = gm.player!;
        var numbers = new List<long>();
        var seen = new HashSet<DamageText>();
        var texts = new List<DamageText>();
        var found = new List<GameObject>();
        var killed = 0;
        EnemyBase? target = null;
        var done = RunUntil(run, () =>
        {
            if (target != null && target.isDeath)
            {
                killed++;
                target = null;
            }
            if (killed >= kills) return true;
            target ??= Nearest(run, areas, found, player.Transform.Position);
            var distance = target != null ? Vector3.Distance(target.Transform.Position, player.Transform.Position) : 0f;
            Steer(run, gm, target != null && distance > 3.5f ? target.Transform.Position - player.Transform.Position : Vector3.Zero);
            Collect(run, seen, texts, numbers);
            return false;
        }, 60 * 90);
        Steer(run, gm, Vector3.Zero);
        Assert.True(done, $"{killed} of {kills} kills");
        Assert.NotEmpty(numbers);
        return numbers;
    }

    private static void Collect(OnlineBootTests.Run run, HashSet<DamageText> seen, List<DamageText> texts, List<long> numbers)
    {
        texts.Clear();
        foreach (var r in run.Host.Scene.Roots) r.GetComponentsInChildren(texts);
        foreach (var t in texts)
        {
            if (!t.GameObject.ActiveInHierarchy || t.damageStr.Length == 0) continue;
            if (t.TextColor != t.hitColor && t.TextColor != t.critColor) continue;
            if (!seen.Add(t)) continue;
            if (long.TryParse(t.damageStr, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) numbers.Add(n);
        }
        // A number shown again by a reused text is a new hit.
        seen.RemoveWhere(t => !t.GameObject.ActiveInHierarchy);
    }

    private static EnemyBase? Nearest(OnlineBootTests.Run run, AreaManager areas, List<GameObject> found, Vector3 from)
    {
        found.Clear();
        run.Host.Scene.FindObjectsWithTag(GameManager.Tag_Enemy, found);
        EnemyBase? best = null;
        var distance = float.MaxValue;
        foreach (var o in found)
        {
            var e = o.GetComponent<EnemyBase>();
            if (e == null || e.isDeath || !o.ActiveInHierarchy || !areas.InsideBox(areas.CurrentAreaIndex, e.Transform.Position)) continue;
            var d = Vector3.Distance(e.Transform.Position, from);
            if (d < distance) (distance, best) = (d, e);
        }
        return best;
    }
}
