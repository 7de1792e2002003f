/*
 * Forwards the player's events and questions to scene managers and services: pet stats, pause
 * state, guide progress, fight and health display, input mask, death screen, enemy health reset,
 * weapon rendering and sound. Each method looks its owner up through the launcher of the player's
 * scene at the moment of the call, so an owner that appears later is picked up without any
 * re-linking. When the launcher or the owner is missing the call does nothing or gives a neutral
 * answer, and most such misses go through Skipped.
 */
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Combat;

// Calls into parts of the scene that may be absent (pets, the preview camera): each stays at its place and is
// skipped, logged once, while its owner is missing.
public sealed partial class Player
{
    /// <summary>
    /// Bit set of the links already reported missing, one bit per link; a new link needs a bit of
    /// its own or its message may be swallowed by another's.
    /// </summary>
    private int skippedOnce;

    private void Skipped(int bit, string what)
    {
        // From 0, bit 1 << 2 logs and leaves 4; the same bit again returns here, while 1 << 5
        // still logs and leaves 36.
        if ((skippedOnce & bit) != 0) return;
        skippedOnce |= bit;
        logger.LogDebug("{What} 不存在 跳过", what);
    }

    /// <summary>Raised where the scene manager would open the death screen; the fight probe and tests listen.</summary>
    public event Action? DeathWindowRequested;

    /// <summary>The input mask is up between death and the death screen (until the panel manager owns it).</summary>
    public bool maskOpen;

    private void LookUpSceneParts() { }

    /// <summary>
    /// Meant to run once per player: a second call would add another subscription, and
    /// UpdateProperty would then run twice for each change.
    /// </summary>
    private void SubscribePetProperty()
    {
        var pets = GameLanuncher.Of(Scene)?.TryGetService<Liyuan.Game.Pets.PetServices>();
        if (pets == null)
        {
            Skipped(1 << 0, "PetServices 宠物属性变化");
            return;
        }
        // The service fills one dictionary in place, so this copy of the block always reads the current totals.
        petPropertyConfig = pets.totalPetPropertyConfig;
        // Subscribed after the block is assigned, so an update set off by the stream already reads
        // the pet totals. The player is passed as state, which lets the lambda be static and
        // capture nothing.
        subscriptions.Add(pets.SubPropertyOnChange().Subscribe(this, static (_, self) => self.UpdateProperty(false)));
    }

    /// <summary>
    /// A missing launcher or manager fails the pattern, so the game then counts as running.
    /// </summary>
    private bool GamePaused() => GameLanuncher.Of(Scene)?.TryGetManager<Liyuan.Game.World.GameManager>() is { GamePause: true };

    private int GuideTaskIndex()
    {
        var tasks = GameLanuncher.Of(Scene)?.TryGetService<Liyuan.Game.Meta.TaskServices>();
        if (tasks != null) return tasks.GuideTaskIndex;
        Skipped(1 << 1, "TaskServices.GuideTaskIndex");
        // Past any real guide step, so a test such as "index less than step" comes out false when
        // there is no task service.
        return int.MaxValue;
    }

    /// <summary>
    /// A null target is passed on as it is; a missing manager is skipped here without a log entry.
    /// </summary>
    private void SetPlayerTargetMark(EnemyBase? target) => GameLanuncher.Of(Scene)?.TryGetManager<Liyuan.Game.World.GameManager>()?.SetPlayerTargetMark(target);

    private void PlayerFightingChange(bool fighting)
    {
        var gm = GameLanuncher.Of(Scene)?.TryGetManager<Liyuan.Game.World.GameManager>();
        if (gm != null) gm.PlayerFightingChange(fighting);
        else Skipped(1 << 2, "GameManager.PlayerFightingChange");
    }

    private void UpdatePlayerHPInfo(long current, long max)
    {
        var gm = GameLanuncher.Of(Scene)?.TryGetManager<Liyuan.Game.World.GameManager>();
        if (gm != null) gm.UpdatePlayerHPInfo(current, max);
        else Skipped(1 << 3, "GameManager.UpdatePlayerHPInfo");
    }

    private void UpdatePlayerAttackRange()
    {
        var gm = GameLanuncher.Of(Scene)?.TryGetManager<Liyuan.Game.World.GameManager>();
        if (gm != null) gm.UpdatePlayerAttackRange();
        else Skipped(1 << 4, "GameManager.UpdatePlayerAttackRange");
    }

    private void UpdatePet()
    {
        var gm = GameLanuncher.Of(Scene)?.TryGetManager<Liyuan.Game.World.GameManager>();
        if (gm != null) gm.UpdatePet();
        else Skipped(1 << 5, "GameManager.UpdatePet");
    }

    private void OpenMask()
    {
        // Set before the look-up, so the flag holds even when there is no UI manager to show the
        // mask; CloseMask clears it in the same way.
        maskOpen = true;
        var ui = GameLanuncher.Of(Scene)?.TryGetManager<Liyuan.Game.Framework.UI.UIManager>();
        if (ui != null) ui.OpenMask();
        else Skipped(1 << 6, "UIManager.OpenMask");
    }

    private void CloseMask()
    {
        maskOpen = false;
        var ui = GameLanuncher.Of(Scene)?.TryGetManager<Liyuan.Game.Framework.UI.UIManager>();
        if (ui != null) ui.CloseMask();
        else Skipped(1 << 7, "UIManager.CloseMask");
    }

    private void OpenDeathWindow()
    {
        // Raised ahead of the look-up, so listeners hear of the death even in a scene without a UI
        // manager.
        DeathWindowRequested?.Invoke();
        var ui = GameLanuncher.Of(Scene)?.TryGetManager<Liyuan.Game.Framework.UI.UIManager>();
        if (ui != null) ui.OpenWindows<UI.UI_PlayerDeath>();
        else Skipped(1 << 8, "UIManager.OpenWindows(UI_PlayerDeath)");
    }

    private void ResetAreaEnemyHP()
    {
        var areas = GameLanuncher.Of(Scene)?.TryGetManager<Liyuan.Game.World.AreaManager>();
        if (areas != null) areas.ResetAreaEnemyHP();
        else Skipped(1 << 9, "AreaManager.ResetAreaEnemyHP");
    }

    private void ClearCharacterWeapon() => GameLanuncher.Of(Scene)?.TryGetManager<Liyuan.Game.World.GameManager>()?.ClearCharacterRenderWeapon();

    private void UpdateCharacterWeapon() => GameLanuncher.Of(Scene)?.TryGetManager<Liyuan.Game.World.GameManager>()?.UpdateCharacterRenderWeapon();

    private void PlaySound(int id)
    {
        var audio = GameLanuncher.Of(Scene)?.TryGetManager<Liyuan.Game.Framework.AudioManager>();
        // Both are needed, the game services to turn the id into a clip name and the audio manager
        // to play it; one bit covers either being absent.
        if (gameServices == null || audio == null)
        {
            Skipped(1 << 12, "AudioManager.PlaySource");
            return;
        }
        audio.PlaySource(gameServices.GetAudioClipName(id));
    }
}
