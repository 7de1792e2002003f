using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.UI;
using Liyuan.Game.Combat;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Items.UI;
using Liyuan.Game.Meta;
using Liyuan.Game.Meta.UI;
using Liyuan.Game.World;
using Liyuan.Integration.Tests.Window;
using Microsoft.Extensions.Logging;
using Xunit;
using Xunit.Abstractions;

namespace Liyuan.Integration.Tests.App;

/// <summary>
/// A brand-new player's journey through the real game headless against the in-process backend, by the stick, keys
/// and mouse clicks at the controls only: the first steer, the walk out, the camp's fight, the forced tutorial's every
/// step (each highlight points at a control on an open screen, each answer moves the step on), a close and a boot
/// halfway, and the guide chain after it to its last task: kills and levels in four areas, level-ups and merges in the
/// bag, the pet houses with a draw and a companion, shop chests and daily offers, the fogs, the area portal and the
/// first boss. Nothing is granted: every resource is earned in the fights or from the game's own rewards.
/// </summary>
[Collection(nameof(GameStatics))]
public sealed class JourneyTests(ITestOutputHelper output) : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "liyuan-journey-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private sealed class Journey(OnlineBootTests.Run run, ITestOutputHelper output)
    {
        public OnlineBootTests.Run Run = run;
        /// <summary>Every forced step in the order it was seen, and every highlight answered.</summary>
        public readonly List<int> Steps = [];
        public readonly List<string> Answers = [];
        public readonly List<int> Claimed = [];
        public int Falls, Chests;
        public string? Covered;
        private int missedClaims;
        private readonly List<GameObject> found = [];

        public TaskServices Tasks => Service<TaskServices>();
        public UIManager UI => Manager<UIManager>();
        public GameManager GM => Manager<GameManager>();

        public void Note()
        {
            var step = Tasks.IsForcedGuideing ? Tasks.ForcedGuideIndex : -1;
            if (Steps.Count == 0 || Steps[^1] != step) Steps.Add(step);
        }

        /// <summary>
        /// Answers one tutorial panel by a click at its control: the reward popup's confirm, a dialogue's next line, a
        /// highlight's target (which must be a shown control of an open screen, and the answer must move something on).
        /// </summary>
        public bool Answer()
        {
            var ui = UI;
            if (ui.GetWindows<UI_ShopReward>() is { isOpening: true } reward)
            {
                PlayThroughTests.Click(Run, reward.confirmButton.UIRect);
                Answers.Add("reward");
                return true;
            }
            if (ui.GetWindows<UI_Guide>() is not { isOpening: true } guide) return false;
            if (!guide.IsHighlighting)
            {
                PlayThroughTests.Click(Run, guide.nextButton.UIRect);
                Answers.Add("dialogue");
                return true;
            }
            // The stick's step wants a drag, not a tap; every other highlight is answered by a tap on what it frames
            // (taken by the overlay's hole, or let through to the control beneath).
            if (guide.Target is not { } target || Tasks.ForcedGuideIndex == 0) return false;
            Assert.True(target.GameObject.ActiveInHierarchy, $"step {Tasks.ForcedGuideIndex} points at {target.GameObject.Name}, which is not shown");
            var before = (Tasks.ForcedGuideIndex, Open());
            PlayThroughTests.Click(Run, target);
            for (var i = 0; i < 3; i++) Run.Frame();
            var after = (Tasks.ForcedGuideIndex, Open());
            Assert.True(before != after, $"the tap on {target.GameObject.Name} at step {before.ForcedGuideIndex} changed nothing ({before.Item2})");
            Answers.Add($"{before.ForcedGuideIndex}:{target.GameObject.Name}");
            output.WriteLine($"step {before.ForcedGuideIndex}: {target.GameObject.Name} [{before.Item2}] -> {after.ForcedGuideIndex} [{after.Item2}]");
            return true;
        }

        /// <summary>The open panels, for messages and for telling whether a tap did anything.</summary>
        public string Open() => string.Join(",", UI.allUIBase.Where(p => p.Value.isOpening).Select(p => p.Key).Order());

        /// <summary>The area the journey fights in (none below 0).</summary>
        public int HuntArea = -1;

        private static readonly (Key[] Keys, Vector2 Move)[] Moves =
        [
            ([Key.W], new(0, 1)), ([Key.W, Key.D], new(1, 1)), ([Key.D], new(1, 0)), ([Key.S, Key.D], new(1, -1)),
            ([Key.S], new(0, -1)), ([Key.S, Key.A], new(-1, -1)), ([Key.A], new(-1, 0)), ([Key.W, Key.A], new(-1, 1)),
        ];
        private float steerBias;

        /// <summary>
        /// Holds the keys toward <paramref name="wish"/> exactly on average: the camera turns the eight key directions
        /// off the world's axes, so the two that bracket the wish take turns in the share that points along it (a
        /// straight line through a narrow opening).
        /// </summary>
        public void SteerExact(Vector3 wish)
        {
            foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D }) Run.Backend.KeyUp(k);
            wish.Y = 0;
            if (wish.LengthSquared() < 1e-6f) return;
            var cam = GM.mainCamera!.Transform.LocalToWorld;
            var want = MathF.Atan2(wish.X, wish.Z);
            var angles = new float[Moves.Length];
            for (var i = 0; i < Moves.Length; i++)
            {
                var w = Vector3.TransformNormal(new Vector3(Moves[i].Move.X, 0, Moves[i].Move.Y), cam);
                angles[i] = MathF.Atan2(w.X, w.Z);
            }
            for (var i = 0; i < Moves.Length; i++)
            {
                var j = (i + 1) % Moves.Length;
                var span = Wrap(angles[j] - angles[i]);
                var off = Wrap(want - angles[i]);
                if (span > 0 ? off < 0 || off > span : off > 0 || off < span) continue;
                // Share of the second direction, spread over the frames.
                steerBias += off / span;
                var pick = i;
                if (steerBias >= 1f) { steerBias -= 1f; pick = j; }
                foreach (var k in Moves[pick].Keys) Run.Backend.KeyDown(k);
                return;
            }
            PlayThroughTests.Steer(Run, GM, wish);
        }

        private static float Wrap(float a)
        {
            while (a > MathF.PI) a -= 2 * MathF.PI;
            while (a < -MathF.PI) a += 2 * MathF.PI;
            return a;
        }

        /// <summary>
        /// The way toward area <paramref name="target"/> along the route (home, then areas 1, 2, 3, by the roads the
        /// fights were found to work on); null once inside it.
        /// </summary>
        public Vector3? WayTo(int target)
        {
            var areas = Manager<AreaManager>();
            var at = GM.player!.Transform.Position;
            if (areas.InsideBox(target, at)) return null;
            var c = areas.CurrentAreaIndex;
            Vector3 spot;
            if (target == 0) spot = c == 1 ? Vector3.Zero : c == 2 ? new Vector3(2, 0, 24) : new Vector3(40, 0, 14);
            else if (c == 0 || target == 1) spot = new Vector3(0, 0, 24);
            else if (c == 1 || target == 2) spot = new Vector3(34, 0, 28);
            else if (c == 2 || target == 3) spot = at.Z > 12 && MathF.Abs(at.X - 40) > 0.6f ? new Vector3(40, 0, 14) : new Vector3(40, 0, -12);
            else spot = at.X < 56 && MathF.Abs(at.Z + 12) > 0.6f ? new Vector3(54, 0, -12) : new Vector3(80, 0, -12);
            return spot - at;
        }

        /// <summary>
        /// Walks toward the nearest live monster of <paramref name="enemyId"/> (any when 0; inside the hunted area when
        /// one is set) and stands to let the auto-fire work.
        /// </summary>
        public bool Hunt(int enemyId, float range = 3.5f)
        {
            var player = GM.player!;
            var areas = Manager<AreaManager>();
            if (HuntArea >= 0 && WayTo(HuntArea) is { } way)
            {
                SteerExact(way);
                return true;
            }
            found.Clear();
            Run.Host.Scene.FindObjectsWithTag(GameManager.Tag_Enemy, found);
            EnemyBase? best = null;
            var distance = float.MaxValue;
            foreach (var o in found)
            {
                var e = o.GetComponent<EnemyBase>();
                if (e == null || e.isDeath || !o.ActiveInHierarchy || (enemyId != 0 && e.enemyConfig.id != enemyId)) continue;
                if (HuntArea >= 0 && !areas.InsideBox(HuntArea, e.Transform.Position)) continue;
                var d = Vector3.Distance(e.Transform.Position, player.Transform.Position);
                if (d < distance) (distance, best) = (d, e);
            }
            PlayThroughTests.Steer(Run, GM, best != null && distance > range ? best.Transform.Position - player.Transform.Position : Vector3.Zero);
            return best != null;
        }

        /// <summary>Plays frames until <paramref name="done"/>: answers tutorial panels first, else hunts what the guide task asks for.</summary>
        public bool PlayUntil(Func<bool> done, int maxFrames)
        {
            for (var i = 0; i < maxFrames; i++)
            {
                Note();
                if (done()) { PlayThroughTests.Steer(Run, GM, Vector3.Zero); return true; }
                if (Answer()) { PlayThroughTests.Steer(Run, GM, Vector3.Zero); continue; }
                if (UI.GetWindows<Liyuan.Game.Combat.UI.UI_PlayerDeath>() is { isOpening: true } death)
                {
                    // A fall: back to the camp, and on.
                    PlayThroughTests.Steer(Run, GM, Vector3.Zero);
                    // The first fall's panel in a picture: the click's first frame, the mouse on its way in.
                    if (Falls == 0) Shoot("death");
                    PlayThroughTests.Click(Run, death.rebirthButton.UIRect);
                    Falls++;
                    continue;
                }
                if (UI.GetWindows<Liyuan.Game.World.UI.UI_WorldChest>() is { isOpening: true } worldChest)
                {
                    // A chest left by a monster: opened after a video when one is ready, else left.
                    PlayThroughTests.Steer(Run, GM, Vector3.Zero);
                    var sdk = GameLanuncher.Ins.sdkManager!;
                    if (sdk.rewardVideoAdLoadSuccess && !sdk.rewardVideoPulling) Click(worldChest.openChestButton);
                    if (Chests == 0) Shoot("world-chest");
                    if (sdk.rewardVideoPulling) { WatchVideo(); Chests++; }
                    else if (worldChest.isOpening) Click(worldChest.closeButton);
                    continue;
                }
                if (UI.GetWindows<UI_ShopChestReward>() is { isOpening: true } reveal)
                {
                    Click(reveal.closeButton);
                    continue;
                }
                var task = Tasks.GuideTask;
                if (!Tasks.IsForcedGuideing && Tasks.HasGuideTask && task.isComplete && UI.GetWindows<UI_Main>() is { isOpening: true } main
                    && main.guideTaskButton.Interactable && main.guideTaskButton.GameObject.ActiveInHierarchy)
                {
                    // A done guide task is claimed by a click on the tracker.
                    PlayThroughTests.Steer(Run, GM, Vector3.Zero);
                    var claimed = Tasks.GuideTaskIndex;
                    var r = main.guideTaskButton.UIRect.ScreenRect;
                    var hit = GameLanuncher.Ins.Context.UI!.Raycast(r.Center);
                    if (hit == null || (hit != main.guideTaskButton.GameObject && !hit.Transform.IsChildOf(main.guideTaskButton.Transform)))
                    {
                        // Covered for now (the loading mask of a request on its way): wait.
                        Covered = hit?.Name;
                        Run.Frame();
                        continue;
                    }
                    PlayThroughTests.Click(Run, main.guideTaskButton.UIRect);
                    if (Tasks.GuideTaskIndex > claimed || UI.GetWindows<UI_ShopReward>() is { isOpening: true })
                    {
                        Claimed.Add(claimed);
                        missedClaims = 0;
                        continue;
                    }
                    // Something can come over the tracker during the click's three frames (a chest's panel, a
                    // request's mask): the loop tries again, but a tracker that ignores its clicks fails.
                    missedClaims++;
                    Assert.True(missedClaims < 4, $"the tracker's click did not claim task {claimed} ({missedClaims} clicks); open: {Open()}");
                    continue;
                }
                Hunt(task.taskType == 2 && task.maxValues is { Length: > 0 } m ? m[0] : 0);
                Run.Frame();
            }
            PlayThroughTests.Steer(Run, GM, Vector3.Zero);
            Note();
            return done();
        }

        public T WaitOpen<T>() where T : UIBase
        {
            for (var i = 0; i < 120 && UI.GetWindows<T>() is not { isOpening: true }; i++) Frames(1);
            Assert.True(UI.GetWindows<T>() is { isOpening: true }, typeof(T).Name + " did not open; open: " + Open());
            return UI.GetWindows<T>()!;
        }

        public void Click(UIElement control) => Click(control.UIRect);

        public void Click(UIRect control)
        {
            Assert.True(control.GameObject.ActiveInHierarchy, control.GameObject.Name + " is not shown");
            PlayThroughTests.Click(Run, control);
            Frames(2);
        }

        public void Press(Key key)
        {
            Run.Backend.KeyDown(key);
            Frames(1);
            Run.Backend.KeyUp(key);
            Frames(2);
        }

        /// <summary>Closes the reward popup a claim or a grant opened, by its confirm button.</summary>
        public void ConfirmReward() => Click(WaitOpen<UI_ShopReward>().confirmButton);

        /// <summary>Waits for a reward video to be ready, and after the click for it to end.</summary>
        public void WaitForVideo()
        {
            var sdk = GameLanuncher.Ins.sdkManager!;
            var until = DateTime.UtcNow.AddSeconds(20);
            while (!sdk.rewardVideoAdLoadSuccess && DateTime.UtcNow < until) { Run.Frame(); Thread.Sleep(1); }
            Assert.True(sdk.rewardVideoAdLoadSuccess, "no video loaded");
        }

        public void WatchVideo()
        {
            var sdk = GameLanuncher.Ins.sdkManager!;
            Assert.True(sdk.rewardVideoPulling, "no video is showing");
            var until = DateTime.UtcNow.AddSeconds(20);
            while (sdk.rewardVideoPulling && DateTime.UtcNow < until) { Run.Frame(); Thread.Sleep(1); }
            Assert.False(sdk.rewardVideoPulling, "the video did not end");
            Frames(5);
        }

        /// <summary>Claims the done guide task on the tracker; the chain moves on by one.</summary>
        public void ClaimGuideTask()
        {
            var main = UI.GetWindows<UI_Main>()!;
            var index = Tasks.GuideTaskIndex;
            for (var i = 0; i < 120 && !main.guideTaskButton.Interactable; i++) Frames(1);
            Assert.True(Tasks.GuideTask.isComplete && main.guideTaskButton.Interactable, $"guide task {index} cannot be claimed");
            Click(main.guideTaskButton);
            ConfirmReward();
            Assert.Equal(index + 1, Tasks.GuideTaskIndex);
            Claimed.Add(index);
        }

        /// <summary>Walks up to a building of the camp and presses its enter button; the screen it opens.</summary>
        public T EnterBuilding<T>(int id) where T : UIBase
        {
            var building = Manager<BuildingManager>().GetBuilding(id)!;
            Click(WalkUpTo(building, () => building.EnterButtonShown ? building.enterButtonObject : null, "enter"));
            return WaitOpen<T>();
        }

        // Spots by a building (its canvas shows within 8 of it), tried in turn until its buttons stand clear of the
        // main screen's plates at the top left: beside it on the side toward the camp's middle, further north (the
        // buttons lower on the screen), then south of it (the buttons in the middle of the screen's width).
        private static readonly Vector3[] BuildingSides = [new(4f, 0f, 0f), new(5.5f, 0f, 5f), new(2f, 0f, -3.2f), new(0f, 0f, -3.2f)];

        /// <summary>
        /// Walks up to a building until the button <paramref name="button"/> gives is shown where the mouse can press
        /// it (its world canvas faded in, not under a plate of the main screen); that button's rectangle.
        /// </summary>
        private UIRect WalkUpTo(Building building, Func<GameObject?> button, string what)
        {
            var player = GM.player!;
            var side = building.Transform.Position.X < 0 ? 1f : -1f;
            foreach (var offset in BuildingSides)
            {
                var spot = building.Transform.Position + offset with { X = offset.X * side };
                var reached = false;
                var stuck = 0;
                for (var i = 0; i < 60 * 30 && !reached && stuck < 60; i++)
                {
                    // From the areas outside, home by the road it was left by.
                    var home = WayTo(0);
                    var to = home ?? spot - player.Transform.Position;
                    to.Y = 0f;
                    reached = to.Length() <= 0.5f && button() != null;
                    PlayThroughTests.Steer(Run, GM, reached ? Vector3.Zero : to);
                    var was = player.Transform.Position;
                    Frames(1);
                    // A spot behind a wall or another building is given up once the player stands still.
                    stuck = home == null && Vector3.Distance(was, player.Transform.Position) < 0.001f ? stuck + 1 : 0;
                }
                if (!reached) continue;
                Frames(20);
                if (button() is { } shown && shown.GetComponentInParent<WorldUIAnchor>() is { Opacity: >= 1f })
                    return shown.GetComponent<UIRect>()!;
            }
            Assert.Fail($"the {what} button of building {building.config.id} was not shown clear of the main screen's plates from any side; the player at {player.Transform.Position}");
            return null!;
        }

        /// <summary>Walks the route to the fog beyond area <paramref name="area"/> and pays it there.</summary>
        public void PayFogFrom(int area)
        {
            HuntArea = area;
            Assert.True(PlayUntil(() => Manager<AreaManager>().InsideBox(area, GM.player!.Transform.Position), 60 * 60), $"the player did not reach area {area}");
            PayFog();
            Settle();
        }

        /// <summary>Merges three copies of one piece in the merge screen, opened from the bag.</summary>
        public void MergeOnce()
        {
            var mergeId = MergeableId(Run.User);
            Press(Key.B);
            var bag3 = WaitOpen<UI_Bag>();
            Click(bag3.openCompositeButton);
            var composite = WaitOpen<UI_Composite>();
            // Tap copies until the three material slots are full. Only a cell wholly inside the grid's view takes a
            // tap (one half under the frame's edge is clipped); when no copy is wholly in view, the wheel over the
            // grid scrolls toward the next one. A copy already in a slot is passed over.
            var view = composite.compositeGridView.ScrollView;
            var viewRect = (view.Viewport ?? view.UIRect).ScreenRect;
            for (var attempt = 0; attempt < 30 && !composite.compositeButton.Interactable; attempt++)
            {
                var next = -1;
                UIRect? target = null;
                for (var k = 0; k < composite.cellDatas.Count && target == null; k++)
                {
                    var data = composite.cellDatas[k];
                    if (data.id != mergeId || composite.SelectCellIndexContains(data.cellIndex)) continue;
                    if (next < 0) next = data.cellIndex;
                    if (composite.CellAt(data.cellIndex) is not { } cell) continue;
                    var r = cell.cellButton.UIRect.ScreenRect;
                    if (r.X >= viewRect.X && r.Y >= viewRect.Y && r.X + r.Width <= viewRect.X + viewRect.Width && r.Y + r.Height <= viewRect.Y + viewRect.Height)
                        target = cell.cellButton.UIRect;
                }
                Assert.True(next >= 0, $"no copy of {mergeId} left to tap in the merge grid");
                if (target != null)
                {
                    Click(target);
                    continue;
                }
                var first = int.MaxValue;
                for (var k = 0; k < composite.cellDatas.Count; k++)
                    if (composite.CellAt(k) != null) first = Math.Min(first, k);
                Run.Backend.MoveMouse(new Vector2(viewRect.X + viewRect.Width / 2, viewRect.Y + viewRect.Height / 2));
                Run.Backend.Scroll(next < first ? 1f : -1f);
                Frames(3);
            }
            Assert.True(composite.compositeButton.Interactable, $"the material slots of {mergeId} did not fill");
            Shoot("merge");
            Click(composite.compositeButton);
            var success = WaitOpen<UI_CompositeSuccess>();
            Assert.Equal(mergeId, success.compositeID);
            Click(success.closeButton);
            Click(composite.closeButton);
            if (UI.GetWindows<UI_Bag>() is { isOpening: true } back) Click(back.closeButton);
        }

        /// <summary>Levels up worn pieces from the bag's slots until <paramref name="count"/> level-ups were paid; how many were.</summary>
        public int LevelUpWorn(int count)
        {
            var user = Run.User;
            Press(Key.B);
            var bag = WaitOpen<UI_Bag>();
            var done = 0;
            for (var slot = 0; slot < 6 && done < count; slot++)
            {
                if (user.EquipItemDatas[slot].id <= 0) continue;
                Click(bag.equipmentItems[slot].itemButton);
                var detail = WaitOpen<UI_EquipConfirm>();
                while (done < count && detail.levelUpButton.IsInteractable())
                {
                    var level = user.EquipItemDatas[slot].level;
                    Click(detail.levelUpButton);
                    Assert.Equal(level + 1, user.EquipItemDatas[slot].level);
                    done++;
                }
                Click(detail.closeButton);
            }
            Click(bag.closeButton);
            return done;
        }

        /// <summary>Wears a bag piece in every empty slot, from the bag (B) and each piece's detail panel.</summary>
        public void WearWhatFits()
        {
            var items = Service<Liyuan.Game.Items.ItemServices>();
            var user = Run.User;
            Press(Key.B);
            var bag = WaitOpen<UI_Bag>();
            for (var slot = 2; slot <= 6; slot++)
            {
                if (user.EquipItemDatas[slot - 1].id > 0) continue;
                var at = user.ItemDatas.FindIndex(e => e.id > 0 && items.GetEquipItemConfig(e.id).equipType == slot);
                if (at < 0) continue;
                var cell = bag.bagGridView.CellAt(at);
                Assert.True(cell != null, $"bag cell {at} is not on screen");
                Click(cell!.button);
                var detail = WaitOpen<UI_EquipConfirm>();
                var id = user.ItemDatas[at].id;
                Click(detail.equipButton);
                Assert.Equal(id, user.EquipItemDatas[slot - 1].id);
                if (detail.isOpening) Click(detail.closeButton);
            }
            Click(bag.closeButton);
        }

        /// <summary>Walks up to a building of the camp and presses its unlock button.</summary>
        public void UnlockBuilding(int id)
        {
            var building = Manager<BuildingManager>().GetBuilding(id)!;
            Click(WalkUpTo(building, () => building.UnlockButtonShown ? building.unlockButtonObject : null, "unlock"));
            Assert.True(Service<GameServices>().BuildingIsUnlock(id), $"building {id} was not unlocked");
        }

        /// <summary>Walks up to the next fog's unlock marker and pays its price with its button.</summary>
        public void PayFog()
        {
            var areas = Manager<AreaManager>();
            var game = Service<GameServices>();
            var index = game.GameData.areaFogUnlockIndex;
            var price = Service<AreaServices>().GetAreaFogUnlockConfig().species;
            Assert.True(Run.User.CurrentMoney >= price, $"gold {Run.User.CurrentMoney} of the fog's {price}");
            var marker = areas.areaFogUnlockRoot!;
            var spot = marker.Transform.Position + new Vector3(-2.5f, 0, 0);
            var player = GM.player!;
            var reached = false;
            for (var i = 0; i < 60 * 30 && !reached; i++)
            {
                var to = spot - player.Transform.Position;
                to.Y = 0;
                reached = to.Length() < 1f;
                PlayThroughTests.Steer(Run, GM, reached ? Vector3.Zero : to);
                Frames(1);
            }
            Assert.True(reached, $"the fog's marker was out of reach; the player at {player.Transform.Position}");
            Frames(30);
            var gold = Run.User.CurrentMoney;
            Assert.True(marker.unlockButton!.GameObject.GetComponentInParent<WorldUIAnchor>() is not { Opacity: < 1f },
                $"the fog's unlock button stands under the main screen's plates; the player at {player.Transform.Position}");
            Click(marker.unlockButton!.GameObject.GetComponent<UIRect>()!);
            Assert.Equal(index + 1, game.GameData.areaFogUnlockIndex);
            // Pick-ups still flying in may add a little on top.
            Assert.InRange(Run.User.CurrentMoney, gold - price, gold - price + 300);
        }

        /// <summary>Answers whatever popup or dialogue the last claim left open.</summary>
        public void Settle()
        {
            for (var i = 0; i < 30; i++)
            {
                if (!Answer()) Frames(1);
            }
        }

        /// <summary>In the window, a picture of the next frame under <paramref name="name"/>; headless nothing.</summary>
        public void Shoot(string name) => Run.Window?.Shoot(name);

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++) { Run.Frame(); Note(); }
        }
    }

    [Fact]
    public void ANewPlayerPlaysTheForcedTutorialAndTheWholeGuideChainToItsLastTask() => Play(new RecordingLoggerFactory(), null);

    [WindowFact]
    public void TheWholeJourneyIsDrawnInTheWindowAsItIsPlayed()
    {
        if (!XvfbDisplay.CanProvide) Assert.Fail("CI=true but neither DISPLAY nor Xvfb is available: install xvfb and libgl1-mesa-dri");
        var log = new RecordingLoggerFactory();
        var shots = Path.Combine(root, "shots");
        using var window = InProcessWindow.Open(1280, 720, log, shots);
        window.DrawEvery = DrawEvery;
        window.UI = static () => GameLanuncher.HasInstance ? GameLanuncher.Ins.Context.UI : null;
        // Every screen the journey opens is drawn while it is open: the frames after any change of the open panels
        // are drawn whatever the steady share.
        var seen = new Dictionary<string, int>();
        var drawn = new Dictionary<string, int>();
        var lastOpen = "";
        var open = new List<string>();
        window.AfterFrame = shown =>
        {
            open.Clear();
            if (GameLanuncher.HasInstance && GameLanuncher.Ins.TryGetManager<UIManager>(out var ui))
            {
                foreach (var (name, panel) in ui.allUIBase)
                {
                    if (panel.isOpening) open.Add(name);
                }
            }
            open.Sort(StringComparer.Ordinal);
            var key = string.Join(",", open);
            if (key != lastOpen) window.KeepDrawing(3);
            lastOpen = key;
            foreach (var name in open)
            {
                seen[name] = seen.GetValueOrDefault(name) + 1;
                if (shown) drawn[name] = drawn.GetValueOrDefault(name) + 1;
            }
        };
        var started = DateTime.UtcNow;
        Play(log, window);

        output.WriteLine($"window: {window.Frames} frames, {window.DrawnFrames} drawn, {(DateTime.UtcNow - started).TotalSeconds:F0} s");
        output.WriteLine($"presses checked in the pixels: {window.CheckedPresses.Count} ({string.Join(" ", window.CheckedPresses.Distinct())})");
        output.WriteLine("presses not checked: " + string.Join("; ", window.UncheckedPresses.GroupBy(u => u).Select(g => $"{g.Key} ×{g.Count()}")));
        output.WriteLine("panels (frames open/drawn): " + string.Join(" ", seen.Select(kv => $"{kv.Key} {kv.Value}/{drawn.GetValueOrDefault(kv.Key)}")));
        foreach (var (name, frames) in seen)
        {
            // A panel open after the frame it opened in is drawn in the frames after; one that closed at once may not be.
            Assert.True(drawn.GetValueOrDefault(name) >= Math.Min(3, frames - 1), $"{name} was open {frames} frames but drawn in {drawn.GetValueOrDefault(name)}");
        }
        var keep = Environment.GetEnvironmentVariable("LIYUAN_JOURNEY_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            // Where to keep the pictures for a look after the run (the test's own folder is removed at its end).
            Directory.CreateDirectory(keep);
            foreach (var shot in Directory.GetFiles(shots)) File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), true);
        }
        var poor = new List<string>();
        var taken = window.Shots.Distinct().ToList();
        foreach (var shot in taken)
        {
            var img = PngImage.Load(shot);
            Assert.Equal((1280, 720), (img.Width, img.Height));
            var colours = new HashSet<int>();
            for (var y = 0; y < img.Height; y += 2)
            {
                for (var x = 0; x < img.Width; x += 2)
                {
                    var px = img[x, y];
                    colours.Add(px.R << 16 | px.G << 8 | px.B);
                }
            }
            output.WriteLine($"shot {Path.GetFileName(shot)}: {colours.Count} colours");
            // The lit world under the screens shows a thousand colours and more (a large panel over a dimmed world,
            // the world chest's, about 780), the loading screen about 550, a cleared one a handful.
            if (colours.Count < MinShotColours) poor.Add($"{Path.GetFileName(shot)} ({colours.Count})");
        }
        Assert.True(taken.Count >= 8, "pictures taken: " + string.Join(", ", taken.Select(Path.GetFileName)));
        Assert.True(poor.Count == 0, "pictures with few colours: " + string.Join(", ", poor));
    }

    private const int MinShotColours = 650;

    /// <summary>
    /// One drawn frame in this many while nothing changes on screen. The journey runs some 100 000 frames of under a
    /// millisecond of simulation each; a frame drawn by software GL at 1280x720 costs 10-15 ms on a busy machine, so
    /// drawing them all would take some 20 minutes. One in 20 (three a second of game time) keeps the window run to
    /// about 5 000 drawn frames; the frames of every press, drag and release and the three after every change of the
    /// open screens are drawn whatever the share, and the test checks each screen was drawn while it was open.
    /// </summary>
    private const int DrawEvery = 20;

    private void Play(RecordingLoggerFactory log, InProcessWindow? window)
    {
        var j = new Journey(new OnlineBootTests.Run(root, log, OffTheHourClock.Shared, window: window), output);
        var tasks = j.Tasks;
        Assert.True(tasks.IsForcedGuideing);
        Assert.Equal((0, 0), (tasks.ForcedGuideIndex, tasks.GuideTaskIndex));
        Assert.True(j.PlayUntil(() => j.UI.GetWindows<UI_Main>() is { isOpening: true }, 60 * 5), "the main screen did not open");
        j.Frames(60);

        // Step 0 points at the stick: a mouse drag up from its centre.
        var guide = j.UI.GetWindows<UI_Guide>();
        Assert.True(guide is { isOpening: true, IsHighlighting: true }, "the first step shows no highlight");
        j.Shoot("tutorial-stick");
        var main = j.UI.GetWindows<UI_Main>()!;
        var stick = main.joystickRoot!.joystick.ScreenRect;
        Assert.True(guide!.Target!.ScreenRect.Contains(new Vector2(stick.X + stick.Width / 2, stick.Y + stick.Height / 2)), "the first highlight is not on the stick");
        var centre = new Vector2(stick.X + stick.Width / 2, stick.Y + stick.Height / 2);
        j.Run.Backend.MoveMouse(centre);
        j.Run.Backend.ButtonDown();
        for (var i = 1; i <= 20; i++) { j.Run.Backend.MoveMouse(centre - new Vector2(0, 4 * i)); j.Frames(1); }
        j.Run.Backend.ButtonUp();
        j.Frames(1);
        Assert.Equal(1, tasks.ForcedGuideIndex);

        // Step 1: walk north out of the start.
        var player = j.GM.player!;
        j.Run.Backend.KeyDown(Key.W);
        Assert.True(j.PlayUntil(() => player.Transform.Position.Z > TaskServices.WalkOutZ + 0.5f, 600), $"the player stopped at {player.Transform.Position}");
        j.Run.Backend.KeyUp(Key.W);
        j.Frames(1);
        Assert.Equal((2, 1), (tasks.ForcedGuideIndex, tasks.GuideTaskIndex));

        // Steps 2-4: the camp's three slimes, the claim on the tracker, the guardian's words, the golem at the crossroads.
        Assert.True(j.PlayUntil(() => tasks.ForcedGuideIndex >= 5, 60 * 120),
            $"the fight stopped at step {tasks.ForcedGuideIndex}, guide task {tasks.GuideTaskIndex}; open: {j.Open()}; player at {player.Transform.Position}");

        // Halfway: close the game and boot it again; the tutorial goes on where it was.
        var (step, index) = (tasks.ForcedGuideIndex, tasks.GuideTaskIndex);
        AssertNoStandIns(log);
        j.Run.Close();
        j.Run = new OnlineBootTests.Run(root, log, OffTheHourClock.Shared, window: window);
        tasks = j.Tasks;
        Assert.Equal((step, index), (tasks.ForcedGuideIndex, tasks.GuideTaskIndex));
        Assert.True(j.PlayUntil(() => j.UI.GetWindows<UI_Main>() is { isOpening: true }, 60 * 5), "the main screen did not open after the boot");

        // Steps 5-15: the first item, wearing it from the bag, the level-up and the merge screen, the dialogues between.
        Assert.True(j.PlayUntil(() => !tasks.IsForcedGuideing, 60 * 60),
            $"the tutorial stopped at step {tasks.ForcedGuideIndex}; open: {j.Open()}; answers: {string.Join(" ", j.Answers)}");
        Assert.True(j.Run.User.EquipItemDatas[0].id > 0, "no weapon was worn in the tutorial");
        Assert.True(j.UI.GetWindows<UI_Composite>() is { isOpening: true } || j.Answers.Any(a => a.StartsWith("14:", StringComparison.Ordinal)), "the merge step did not open the merge screen");
        // Every step was met in order, none skipped.
        var seen = j.Steps.Where(s => s >= 0).ToList();
        Assert.Equal(Enumerable.Range(0, 16).ToList(), seen.Distinct().ToList());
        output.WriteLine("answers: " + string.Join(" ", j.Answers));

        // The merge screen the tutorial opened is closed by its button.
        if (j.UI.GetWindows<UI_Composite>() is { isOpening: true } merge) PlayThroughTests.Click(j.Run, merge.closeButton.UIRect);
        if (j.UI.GetWindows<UI_Bag>() is { isOpening: true } bag) PlayThroughTests.Click(j.Run, bag.closeButton.UIRect);
        j.Frames(5);
        Assert.Equal("UI_Main", j.Open());
        j.Shoot("after-tutorial");

        // The guide chain in the first area: kills, a level, its beetles, each claimed on the tracker.
        j.HuntArea = 1;
        foreach (var until in new[] { 11, 12, 13 })
        {
            Assert.True(j.PlayUntil(() => tasks.GuideTaskIndex >= until, 60 * 180),
                $"the guide chain stopped at task {tasks.GuideTaskIndex}, tracker last covered by {j.Covered} ({tasks.GuideTask.taskType}: {string.Join(",", tasks.GuideTask.values ?? [])}/{string.Join(",", tasks.GuideTask.maxValues ?? [])}); open: {j.Open()}; player at {j.GM.player!.Transform.Position}");
        }

        j.Settle();

        // Task 13: two level-ups of the worn weapon in the bag (B), from its slot's detail panel.
        j.Press(Key.B);
        var bag2 = j.WaitOpen<UI_Bag>();
        j.Click(bag2.equipmentItems[0].itemButton);
        var detail = j.WaitOpen<UI_EquipConfirm>();
        j.Shoot("bag-detail");
        var level = j.Run.User.EquipItemDatas[0].level;
        j.Click(detail.levelUpButton);
        j.Click(detail.levelUpButton);
        Assert.Equal(level + 2, j.Run.User.EquipItemDatas[0].level);
        j.Click(detail.closeButton);
        j.Click(bag2.closeButton);
        j.ClaimGuideTask();

        // Tasks 14 and 15: the pet house and the summoning house, unlocked at the camp.
        j.HuntArea = -1;
        j.UnlockBuilding(103);
        j.ClaimGuideTask();
        j.UnlockBuilding(104);
        j.ClaimGuideTask();
        Assert.Equal(16, tasks.GuideTaskIndex);

        // The summoning house's lottery: one draw; the pet house puts the won pet into the first slot.
        var pets = Service<Liyuan.Game.Pets.PetServices>();
        var lottery = j.EnterBuilding<Liyuan.Game.Pets.UI.UI_PetLottery>(104);
        j.Click(lottery.lotteryButtons[0].UIRect);
        Assert.True(lottery.IsRolling, "the draw did not start the roll");
        for (var i = 0; i < 60 * 20 && lottery.IsRolling; i++) j.Frames(1);
        Assert.False(lottery.IsRolling, "the roll did not end");
        var won = pets.FindPrize(1, pets.PetData.alreadyLotteryIDDic[1][0])!;
        j.Shoot("lottery");
        j.Click(lottery.closeButton);
        var collection = j.EnterBuilding<Liyuan.Game.Pets.UI.UI_PetSystem>(103);
        j.Click(collection.selectPetItems[0].selectPetButton_add.UIRect);
        var petCell = collection.CellOf(won.petId);
        Assert.True(petCell != null, $"the won pet {won.petId} is not in the collection");
        j.Click(petCell!.cellButton);
        Assert.Equal(won.petId, pets.PetData.equipPets[0]);
        j.Shoot("pets");
        j.Click(collection.closeButton);
        j.WearWhatFits();

        // Task 16: a shop chest, opened free after a video (P, then the chests' key).
        j.Press(Key.P);
        var shop = j.WaitOpen<UI_Shop>();
        j.Press(Key.D3);
        j.Shoot("shop-chests");
        j.WaitForVideo();
        j.Click(shop.chestRoot.items[0].freeButton);
        j.WatchVideo();
        var chest = j.WaitOpen<UI_ShopChestReward>();
        j.Click(chest.closeButton);
        if (chest.isOpening) j.Click(chest.closeButton);
        Assert.False(chest.isOpening, "the chest reveal did not close");
        j.Click(shop.closeButton);
        j.ClaimGuideTask();

        // Task 17: the day's free offer in the shop's daily section.
        j.Press(Key.P);
        shop = j.WaitOpen<UI_Shop>();
        j.Press(Key.D4);
        var gold = j.Run.User.CurrentMoney;
        j.Click(shop.dailyRewardRoot.items[0].button);
        j.ConfirmReward();
        Assert.True(j.Run.User.CurrentMoney > gold, "the free offer paid nothing");
        j.Click(shop.closeButton);
        j.ClaimGuideTask();
        Assert.Equal(18, tasks.GuideTaskIndex);

        // Task 18: the wolves behind the first fog, paid with the gold earned so far.
        j.HuntArea = 1;
        Assert.True(j.PlayUntil(() => Manager<AreaManager>().InsideBox(1, j.GM.player!.Transform.Position), 60 * 30), "the player did not get back to the first area");
        j.PayFog();
        j.HuntArea = 2;
        foreach (var until in new[] { 19, 20, 21, 22 })
        {
            Assert.True(j.PlayUntil(() => tasks.GuideTaskIndex >= until, 60 * 300),
                $"the guide chain stopped at task {tasks.GuideTaskIndex}, tracker last covered by {j.Covered} ({tasks.GuideTask.taskType}: {string.Join(",", tasks.GuideTask.values ?? [])}/{string.Join(",", tasks.GuideTask.maxValues ?? [])}); open: {j.Open()}; player at {j.GM.player!.Transform.Position}; falls {j.Falls}");
        }
        j.Settle();
        output.WriteLine($"at task 22: level {j.Run.User.CurrentLevel}, gold {j.Run.User.CurrentMoney}, falls {j.Falls}, chests {j.Chests}, bag {string.Join(",", j.Run.User.ItemDatas.Select(i => i.id))}");

        // Task 22: the area portal at the camp.
        j.HuntArea = -1;
        j.UnlockBuilding(201);
        j.ClaimGuideTask();

        // Task 23: gold spent; the second fog's price pays it.
        j.HuntArea = 2;
        var fogPrice = Service<AreaServices>().GetAreaFogUnlockConfig().species;
        Assert.True(j.PlayUntil(() => j.Run.User.CurrentMoney >= fogPrice && Manager<AreaManager>().InsideBox(2, j.GM.player!.Transform.Position), 60 * 300),
            $"gold {j.Run.User.CurrentMoney} of the second fog's {fogPrice}");
        j.PayFog();
        j.Settle();
        j.ClaimGuideTask();

        // Task 24: a merge of three copies, once the fights have brought them.
        Assert.True(j.PlayUntil(() => j.UI.GetWindows<UI_Main>() is { isOpening: true } && MergeableId(j.Run.User) > 0, 60 * 600),
            $"no three copies to merge; bag {string.Join(",", j.Run.User.ItemDatas.Select(i => i.id))}");
        j.Settle();
        j.MergeOnce();
        j.ClaimGuideTask();

        // Task 25: the first boss, in the third area, with whatever the fights brought worn.
        j.WearWhatFits();
        j.HuntArea = 3;
        var bossShot = false;
        Assert.True(j.PlayUntil(() =>
        {
            // A picture of the fight once the boss is near and standing.
            if (!bossShot && NearBoss(j, 9f)) { j.Shoot("boss"); bossShot = true; }
            return tasks.GuideTask.isComplete;
        }, 60 * 600),
            $"the boss still stands; level {j.Run.User.CurrentLevel}, falls {j.Falls}, player at {j.GM.player!.Transform.Position}");
        j.Settle();
        j.ClaimGuideTask();
        Assert.Equal(26, tasks.GuideTaskIndex);

        // Task 26: five level-ups of worn pieces; task 27: level 8 in the third area.
        Assert.Equal(5, j.LevelUpWorn(5));
        j.ClaimGuideTask();
        Assert.True(j.PlayUntil(() => tasks.GuideTaskIndex >= 28, 60 * 300), $"level {j.Run.User.CurrentLevel} at task {tasks.GuideTaskIndex}");
        j.Settle();
        output.WriteLine($"at task 28: level {j.Run.User.CurrentLevel}, gold {j.Run.User.CurrentMoney}, gems {j.Run.User.CurrentGam}, falls {j.Falls}");

        // Gems come from first kills and from the shop's video offer of the day (30 a video, a cool-down between);
        // the offer is watched until enough is there.
        var shopData = Service<ShopServices>().ShopData;
        bool OfferReady() => shopData.dailyGamADCount > 0 && shopData.dailyGamADCoolDown <= 0;
        void EarnGems(Func<bool> enough)
        {
            for (var k = 0; k < 10 && !enough(); k++)
            {
                if (!OfferReady())
                {
                    Assert.True(j.PlayUntil(() => enough() || OfferReady(), 60 * 600), "the video offer did not come back");
                    j.Settle();
                    continue;
                }
                j.Press(Key.P);
                var offers = j.WaitOpen<UI_Shop>();
                j.Press(Key.D4);
                var gems = j.Run.User.CurrentGam;
                j.WaitForVideo();
                j.Click(offers.dailyRewardRoot.items[1].button);
                j.WatchVideo();
                j.ConfirmReward();
                Assert.True(j.Run.User.CurrentGam > gems, "the video offer paid no gems");
                j.Click(offers.closeButton);
            }
        }

        // Task 28: five chests from the shop, paid in gems one by one (the fights may have brought a little less).
        var chestPrice = Service<ShopServices>().GetShopChestConfig(1)!.onePrice[2];
        EarnGems(() => j.Run.User.CurrentGam >= 5 * chestPrice);
        Assert.True(j.Run.User.CurrentGam >= 5 * chestPrice, $"gems {j.Run.User.CurrentGam} for five chests at {chestPrice}");
        j.Press(Key.P);
        shop = j.WaitOpen<UI_Shop>();
        j.Press(Key.D3);
        for (var k = 0; k < 5; k++)
        {
            var gems = j.Run.User.CurrentGam;
            j.Click(shop.chestRoot.items[0].oneButton);
            var reveal = j.WaitOpen<UI_ShopChestReward>();
            Assert.True(j.Run.User.CurrentGam < gems, $"chest {k + 1} took no gems ({gems})");
            j.Click(reveal.closeButton);
            if (reveal.isOpening) j.Click(reveal.closeButton);
        }
        j.Click(shop.closeButton);
        j.ClaimGuideTask();

        // Tasks 29-31: kills in the third area, the golems behind the next fog, level 10.
        j.HuntArea = 3;
        Assert.True(j.PlayUntil(() => tasks.GuideTaskIndex >= 30, 60 * 600), $"kills at task {tasks.GuideTaskIndex}: {string.Join(",", tasks.GuideTask.values ?? [])}");
        j.Settle();
        j.PayFogFrom(3);
        j.HuntArea = 4;
        foreach (var until in new[] { 31, 32 })
        {
            Assert.True(j.PlayUntil(() => tasks.GuideTaskIndex >= until, 60 * 600),
                $"the guide chain stopped at task {tasks.GuideTaskIndex} ({string.Join(",", tasks.GuideTask.values ?? [])}/{string.Join(",", tasks.GuideTask.maxValues ?? [])}); level {j.Run.User.CurrentLevel}; falls {j.Falls}; player at {j.GM.player!.Transform.Position}");
        }
        j.Settle();
        output.WriteLine($"at task 32: level {j.Run.User.CurrentLevel}, gold {j.Run.User.CurrentMoney}, gems {j.Run.User.CurrentGam}, falls {j.Falls}");

        // Tasks 32-35: gems earned, three more merges as the fights bring copies, level 12, 150 kills.
        EarnGems(() => tasks.GuideTask.isComplete);
        Assert.True(j.PlayUntil(() => tasks.GuideTaskIndex >= 33, 60 * 600), $"gems at task {tasks.GuideTaskIndex}: {string.Join(",", tasks.GuideTask.values ?? [])}");
        j.Settle();
        for (var k = 0; k < 3 && tasks.GuideTaskIndex == 33; k++)
        {
            Assert.True(j.PlayUntil(() => j.UI.GetWindows<UI_Main>() is { isOpening: true } && MergeableId(j.Run.User) > 0, 60 * 900),
                $"no three copies for merge {k + 1}; bag {string.Join(",", j.Run.User.ItemDatas.Select(i => i.id))}");
            j.Settle();
            j.MergeOnce();
        }
        j.ClaimGuideTask();
        foreach (var until in new[] { 35, 36 })
        {
            Assert.True(j.PlayUntil(() => tasks.GuideTaskIndex >= until, 60 * 900),
                $"the guide chain stopped at task {tasks.GuideTaskIndex} ({string.Join(",", tasks.GuideTask.values ?? [])}/{string.Join(",", tasks.GuideTask.maxValues ?? [])}); level {j.Run.User.CurrentLevel}; falls {j.Falls}");
        }
        j.Settle();
        // The chain's last task claimed: no guide task is left.
        Assert.False(tasks.HasGuideTask, $"a guide task after the last: {tasks.GuideTask.id}");
        output.WriteLine("claimed: " + string.Join(" ", j.Claimed));

        j.Shoot("end");
        j.Frames(1);
        AssertNoStandIns(log);
        j.Run.Close();
    }

    private static bool NearBoss(Journey j, float within)
    {
        var found = new List<GameObject>();
        j.Run.Host.Scene.FindObjectsWithTag(GameManager.Tag_Enemy, found);
        var at = j.GM.player!.Transform.Position;
        foreach (var o in found)
        {
            if (o.GetComponent<EnemyBase>() is { isDeath: false } e && o.ActiveInHierarchy && e.enemyConfig.IsBoss
                && Vector3.Distance(e.Transform.Position, at) < within) return true;
        }
        return false;
    }

    // An equipment id held three times (bag and slots together), the merge screen's rule; 0 when none.
    private static int MergeableId(UserDataServices user)
    {
        var counts = new Dictionary<int, int>();
        foreach (var e in user.ItemDatas.Concat(user.EquipItemDatas))
        {
            if (e.id <= 0) continue;
            counts[e.id] = counts.GetValueOrDefault(e.id) + 1;
        }
        var merges = Service<Liyuan.Game.Items.ItemServices>();
        return counts.Where(c => c.Value >= 3 && merges.compositeConfigDic.TryGetValue(c.Key, out var end) && end > 0).Select(c => c.Key).FirstOrDefault();
    }

    // A stand-in branch left anywhere the journey passes would say so in the log.
    private static void AssertNoStandIns(RecordingLoggerFactory log)
    {
        var standIns = log.Lines.Where(l => l.Message.Contains("尚未接入", StringComparison.Ordinal)).Select(l => $"{l.Category}: {l.Message}").ToList();
        Assert.True(standIns.Count == 0, "stand-ins on the way: " + string.Join("; ", standIns));
        var faults = log.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => $"{l.Category}: {l.Message}").ToList();
        Assert.True(faults.Count == 0, "errors on the way: " + string.Join("; ", faults));
    }

    private static T Manager<T>() where T : ManagerBase
    {
        Assert.True(GameLanuncher.Ins.TryGetManager<T>(out var manager));
        return manager;
    }

    private static T Service<T>() where T : ServiceBase
    {
        Assert.True(GameLanuncher.Ins.TryGetService<T>(out var service));
        return service;
    }
}
