/*
 * Checks which sound clips combat asks for when a weapon fires, the player levels up or a drop is
 * collected. xUnit builds a new instance for each case, so the constructor boots a game with audio
 * and a disabled player at the origin, then empties the audio manager's sources. The tests drive
 * the player or the drop pool by hand and compare PlayedEffects with the exact list of clips, so a
 * missing, extra or repeated sound fails.
 */
using System.Numerics;
using Liyuan.Game.Combat;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Tests.Combat;

/// <summary>Shots, level-ups and pick-ups reach the sound manager with the clip of their sound id (silent device).</summary>
public sealed class CombatSoundTests : IDisposable
{
    private readonly CombatGame game = CombatGame.Boot(withAudio: true);
    private readonly Player player;

    public CombatSoundTests()
    {
        player = game.SpawnPlayer(Vector3.Zero);
        // Driven by hand below: no auto-fire between the steps.
        player.Enabled = false;
        game.Launcher.Require<AudioManager>().sources.Clear();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// EquipItem takes a position in ItemDatas, not an item id, so the item is added first and then
    /// looked up. The frames let the change settle before the weapon type is read.
    /// </summary>
    private void Equip(int id)
    {
        game.User.AddItem(id, 0, 1);
        game.User.EquipItem(game.User.ItemDatas.FindIndex(i => i.id == id), false);
        game.Game.Frames(3);
    }

    [Theory]
    [InlineData(0, WeaponType.Normal, "clip_normal")]
    [InlineData(21101, WeaponType.Shotgun, "clip_shotgun")]
    [InlineData(21201, WeaponType.Catapult, "clip_catapult")]
    public void OneAttackPlaysItsWeaponsShotSoundOnce(int weapon, WeaponType type, string clip)
    {
        if (weapon != 0) Equip(weapon);
        Assert.Equal(type, player.weaponType);
        var enemy = game.SpawnEnemy(10001, new Vector3(0f, 0f, 3f));
        enemy.currentIdleTime = 1000f;
        game.Launcher.Require<AudioManager>().sources.Clear();
        player.SetAreaEnemys([enemy]);
        // A zero cooldown lets CheckAttack fire at once although it is given no elapsed time.
        player.currentAttackCD = 0f;
        player.CheckAttack(0f);
        // The shotgun's three pellets are one shot, one sound.
        Assert.Equal([clip], game.PlayedEffects());
    }

    [Fact]
    public void ALevelUpPlaysTheLevelUpSoundAndAnEquipmentChangeNone()
    {
        player.UpdateProperty(false);
        Assert.Empty(game.PlayedEffects());
        player.UpdateProperty(true);
        Assert.Equal(["clip_levelup"], game.PlayedEffects());
    }

    [Fact]
    public void ACollectedDropPlaysThePickUpSoundAndAnExpiredOneNothing()
    {
        // Dropped 40 units away, the coin stays out of the player's reach and can only expire.
        game.Pools.SetDropObject(new Vector3(40f, 0f, 0f), 1, 5);
        var lost = game.ActiveDrops().Single();
        game.Game.RunUntil(() => !lost.GameObject.ActiveSelf, 3000);
        Assert.False(lost.GameObject.ActiveSelf);
        Assert.Empty(game.PlayedEffects());

        game.Pools.SetDropObject(new Vector3(2f, 0f, 0f), 1, 5);
        var coin = game.ActiveDrops().Single();
        game.Game.RunUntil(() => !coin.GameObject.ActiveSelf, 600);
        Assert.False(coin.GameObject.ActiveSelf);
        Assert.Equal(["clip_pickup"], game.PlayedEffects());
    }
}
