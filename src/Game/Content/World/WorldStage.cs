using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Game.Framework;
using Liyuan.Game.World;

namespace Liyuan.Game.Content.World;

/// <summary>
/// Puts the play scene at one place of the world for the frame probe and for pictures: once the boot is done the
/// player stands at <see cref="playerPosition"/>, the forced tutorial is over and the buildings listed in
/// <see cref="unlockBuildings"/> are unlocked, with <see cref="gold"/> in hand. <see cref="afterSetUp"/> adds what a
/// view needs (a world chest, for example).
/// </summary>
public sealed class WorldStage : Behaviour
{
    public Vector3 playerPosition = new(0f, 0f, -10f);
    public int[] unlockBuildings = [];
    public long gold;
    /// <summary>Fog position to start from (0: as saved).</summary>
    public int fogIndex;
    public Action? afterSetUp;
    private bool ready;
    private int settleFrames = 180;

    private static void CloseGuide()
    {
        if (GameLanuncher.Ins.TryGetManager<Liyuan.Game.Framework.UI.UIManager>(out var ui) && ui.allUIBase.TryGetValue("UI_Guide", out var guide) && guide.isOpening)
            ui.CloseWindows("UI_Guide");
    }

    /// <summary>True once the player stands at its place.</summary>
    public bool Ready => ready;

    protected override void Update()
    {
        if (ready)
        {
            // A tutorial highlight already on its way is taken down too.
            if (settleFrames-- > 0) CloseGuide();
            return;
        }
        if (!GameLanuncher.HasInstance || !GameLanuncher.Ins.allProgramLoadDone) return;
        var launcher = GameLanuncher.Ins;
        if (!launcher.TryGetManager<GameManager>(out var gm) || gm.player == null || !gm.player.isInit) return;
        if (launcher.TryGetService<Liyuan.Game.Meta.TaskServices>(out var tasks) && tasks.IsForcedGuideing)
        {
            // The tour starts past the tutorial: its door and dialogues are not part of the view.
            tasks.TaskData.isForcedGuideing = false;
            gm.UpdateGuideRoot();
        }
        if (launcher.TryGetService<Liyuan.Game.Data.GameServices>(out var games))
        {
            foreach (var id in unlockBuildings) games.GameData.unlockBuilding.TryAdd(id, 1);
            if (fogIndex > games.GameData.areaFogUnlockIndex) games.GameData.areaFogUnlockIndex = fogIndex;
        }
        if (gold > 0 && launcher.TryGetService<Liyuan.Game.Data.UserDataServices>(out var user)) user.AddorSubResource(1, gold);
        if (launcher.TryGetManager<BuildingManager>(out var buildings)) buildings.UpdateBuilding(true);
        gm.SetPlayerPosition(playerPosition);
        if (gm.mainCamera != null) gm.mainCamera.Transform.Position = new Vector3(playerPosition.X, 0f, playerPosition.Z) + gm.cameraOffset;
        CloseGuide();
        afterSetUp?.Invoke();
        ready = true;
    }
}
