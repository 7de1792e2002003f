/*
 * Covers dropped items and floating damage numbers, both taken from the pool manager. A drop
 * within reach of the player waits, jumps, flies in and is credited, while one out of reach lies
 * until it expires. Enemy hit numbers pass through a capped queue that releases them at intervals,
 * but a hit on the player shows its number directly. The player stands disabled at the origin, and
 * tests move it or set a drop's flags by hand to reach the stage they need.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.UI;
using Liyuan.Game.Combat;

namespace Liyuan.Game.Tests.Combat;

public sealed class DropAndNumberTests : IDisposable
{
    private readonly CombatGame game;
    private readonly Player player;

    public DropAndNumberTests()
    {
        // Auto pick-up off (global 10009 = 0) in the fixture; the range is 8.
        game = CombatGame.Boot();
        player = game.SpawnPlayer(Vector3.Zero);
        player.Enabled = false;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Takes the last active drop as the new one. That matters where an earlier drop is still
    /// active, as in the icon picture test, which drops a coin beside an item.
    /// </summary>
    private DropObjectBase Drop(Vector3 pos, int id = 1, int amount = 5)
    {
        game.Pools.SetDropObject(pos, id, amount);
        return game.ActiveDrops().Last();
    }

    [Fact]
    public void CoinInRangeWaitsJumpsThenFliesInAndIsCredited()
    {
        var gold = game.User.CurrentMoney;
        var coin = Drop(new Vector3(3f, 0f, 0f));
        Assert.True(coin.isPickeduUp);
        // The landing point is scattered around the requested one, so X is checked as 3 plus or
        // minus 1 instead of exactly.
        Assert.InRange(coin.Transform.Position.X, 2f, 4f);
        Assert.Equal(0f, coin.Transform.Position.Y);
        Assert.True(coin.goldeRoot!.ActiveSelf);
        Assert.False(coin.gamRoot!.ActiveSelf);
        // The checks at 0.95 and 1.05 seconds bracket a wait of about one second before the jump.
        game.Game.Seconds(0.95);
        Assert.False(coin.isJumping);
        game.Game.Seconds(0.1);
        Assert.True(coin.isJumping);
        var top = 0f;
        // The condition also samples the height on each frame, which is how the top of the jump,
        // just under 2, is caught. Reaching 200 frames would mean the coin never arrived.
        var frames = game.Game.RunUntil(() =>
        {
            top = MathF.Max(top, coin.Transform.Position.Y);
            return !coin.GameObject.ActiveSelf;
        }, 200);
        Assert.True(frames < 200);
        Assert.InRange(top, 1.8f, 2.001f);
        Assert.Equal(gold + 5, game.User.CurrentMoney);
    }

    [Fact]
    public void FarDropWaitsUntilThePlayerComesAndExpiresUnclaimedWithoutAutoPickUp()
    {
        var gem = Drop(new Vector3(20f, 0f, 0f), 2, 3);
        Assert.False(gem.isPickeduUp);
        Assert.True(gem.gamRoot!.ActiveSelf);
        game.Game.Seconds(3);
        Assert.False(gem.isPickeduUp);
        // From x = 14 a drop lying near x = 20 is about 6 away, inside the pick-up range of 8.
        // From the origin it was not.
        player.Transform.Position = new Vector3(14f, 0f, 0f);
        game.Game.Frames(1);
        Assert.True(gem.isPickeduUp);

        gem.Recycle(false);
        player.Transform.Position = new Vector3(-40f, 0f, 0f);
        // Read after the first gem is recycled, so the final comparison concerns the expired drop
        // alone.
        var gems = game.User.CurrentGam;
        var lost = Drop(new Vector3(20f, 0f, 0f), 2, 3);
        // The two waits bracket a lifetime of 30 seconds: still there at 29.9, gone at 30.1.
        game.Game.Seconds(29.9);
        Assert.True(lost.GameObject.ActiveSelf);
        game.Game.Seconds(0.2);
        Assert.False(lost.GameObject.ActiveSelf);
        Assert.Equal(gems, game.User.CurrentGam);
    }

    /// <summary>
    /// The speed is 10 × clamp(distance, 1, 2). At 0.8 the factor is raised to 1, so a 0.01 s frame
    /// moves the coin 0.1, to 0.7. At 5 it is cut to 2, so the coin moves 0.2, to 4.8.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 10f)]
    [InlineData(1.5f, 15f)]
    [InlineData(5f, 20f)]
    public void FlySpeedIsTenTimesTheDistanceClampedToOneAndTwo(float distance, float speed)
    {
        // Dropped out of reach so that the pick-up does not start by itself. The flags then skip
        // the wait and the jump, leaving one frame of pure flight to measure.
        var coin = Drop(new Vector3(30f, 0f, 0f));
        coin.isPickeduUp = true;
        coin.isJumped = true;
        coin.currentDelayTime = 0f;
        coin.Transform.Position = new Vector3(distance, 0f, 0f);
        game.Game.Frames(1, 0.01f);
        Assert.Equal(distance - speed * 0.01f, coin.Transform.Position.X, 3);
    }

    [Fact]
    public void ADropForgetsItsTrailWhenDroppedAgain()
    {
        // NullGraphics lets the drawing phase run without a real device.
        game.Game.Host.AddSystem(Liyuan.Engine.Core.EnginePhase.DrawWorld, new Liyuan.Engine.Rendering.RenderSystem(new Liyuan.Engine.Rendering.NullGraphics(320, 180)));
        var coin = Drop(new Vector3(3f, 0f, 0f));
        var trail = coin.GetComponent<Liyuan.Engine.Rendering.TrailRenderer>()!;
        game.Game.RunUntil(() => coin.isJumped, 200);
        game.Game.Frames(3);
        Assert.True(trail.PointCount > 1);
        // Init on the same object does what reuse from the pool does. Old points left in the trail
        // would draw a streak from the last landing place to the new one.
        coin.Init(new Vector3(-3f, 0f, 0f), 1, 5);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void ItemDropShowsItsIcon()
    {
        var item = Drop(new Vector3(1f, 0f, 0f), 21001, 1);
        Assert.True(item.spriteRoot!.ActiveSelf);
        Assert.False(item.goldeRoot!.ActiveSelf);
        Assert.Equal("icon_weapon_normal", item.itemConfig!.icon);
    }

    /// <summary>
    /// The scale makes up for the picture's width: 128 × 1.15625 and 64 × 2.3125 both give 148
    /// pixels, so icons of either size appear equally wide in the world.
    /// </summary>
    [Theory]
    [InlineData(128f, 1.15625f)]
    [InlineData(64f, 2.3125f)]
    public void ItemDropShowsItsIconPictureScaledToAFixedWidth(float width, float scale)
    {
        var sheet = new TextureHandle(7, 1024, 1024);
        var sprite = new UISprite(sheet, new Rect(130f, 260f, width, width));
        game.Assets.dynamicSpritesDic["icon_weapon_normal"] = sprite;
        var item = Drop(new Vector3(1f, 0f, 0f), 21001, 1);
        var picture = item.spriteRenderer!;
        Assert.True(picture.Enabled);
        Assert.Equal(sheet, picture.Texture);
        Assert.Equal(sprite.Source, picture.Source);
        Assert.True(picture.FaceCamera);
        Assert.Equal(width * scale / DropObjectBase.IconPixelsPerUnit, picture.Size.X, 4);
        // Picture and crate are alternatives: when the icon is drawn, the crate's mesh renderer is
        // switched off but its object stays active.
        Assert.False(item.spriteRoot!.GetComponent<BatchedMeshRenderer>()!.Enabled);

        // Without the picture in the sheet the same pooled drop falls back to the crate, and coins show neither.
        game.Assets.dynamicSpritesDic.Clear();
        item.Init(new Vector3(1f, 0f, 0f), 21001, 1);
        Assert.True(item.spriteRoot.ActiveSelf);
        Assert.False(picture.Enabled);
        Assert.True(item.spriteRoot.GetComponent<BatchedMeshRenderer>()!.Enabled);
        var coin = Drop(new Vector3(2f, 0f, 0f));
        Assert.False(coin.spriteRoot!.ActiveSelf);
        Assert.True(coin.goldeRoot!.ActiveSelf);
    }

    /// <summary>
    /// Values are rounded up, so 12.2 reads 13 and 7.01 reads 8, while a whole 12 stays 12. The
    /// last row shows float precision: 123456789 is stored as 123456792. In the reply row the other
    /// two flags are set as well, and the reply colour wins.
    /// </summary>
    [Theory]
    [InlineData(12.2f, false, false, false, "13", "hit")]
    [InlineData(12f, true, false, false, "12", "crit")]
    [InlineData(7.01f, false, true, false, "8", "beingHit")]
    [InlineData(5f, true, true, true, "5", "reply")]
    [InlineData(123456789f, false, false, false, "123456792", "hit")]
    public void NumberTextIsRoundedUpAndColouredByKind(float value, bool crit, bool playerHit, bool reply, string text, string colour)
    {
        var number = game.Pools.NextThing("DamageText")!.GetComponent<DamageText>()!;
        number.Init(value, new Vector3(1f, 2f, 3f), crit, playerHit, reply);
        Assert.Equal(text, number.damageStr);
        var expected = colour switch
        {
            "hit" => number.hitColor,
            "crit" => number.critColor,
            "beingHit" => number.beingHitColor,
            _ => number.replyColor,
        };
        Assert.Equal(expected, number.TextColor);
        // Size follows the crit flag alone, so a reply flagged as crit has the reply colour but
        // the crit scale.
        Assert.Equal(crit ? number.critScale : 2f, number.scaleTr!.LocalScale.X, 4);
    }

    [Fact]
    public void NumberRisesShrinksAndReturnsAfterItsDuration()
    {
        var number = game.Pools.NextThing("DamageText")!.GetComponent<DamageText>()!;
        number.Init(3f, new Vector3(0f, 1f, 0f), false, false, false);
        // Half a second is the middle of the number's life: it has risen from y = 1 and shrunk
        // from its starting scale of 2. At 1.05 seconds it is back in the pool.
        game.Game.Seconds(0.5);
        Assert.InRange(number.Transform.Position.Y, 1.5f, 3f);
        Assert.InRange(number.scaleTr!.LocalScale.X, 1.2f, 1.8f);
        Assert.True(Quaternion.Dot(number.scaleTr.Rotation, MathUtil.Euler(45f, -15f, 0f)) > 0.9999f);
        game.Game.Seconds(0.55);
        Assert.False(number.GameObject.ActiveSelf);
    }

    [Fact]
    public void EnemyHitNumbersAreQueuedOnePerIntervalPlayerHitsShowAtOnce()
    {
        var e = game.SpawnEnemy(10003, new Vector3(0f, 0f, 30f));
        for (var i = 0; i < 5; i++) e.OnBeingHit(player.selfPropertyConfig);
        // No frame has run yet, so the five enemy hits are still waiting and none is on screen.
        Assert.Equal(5, game.Pools.damageTextQueue.Count);
        Assert.Empty(game.Active<DamageText>("DamageText"));
        player.OnBeingHit(e.selfPropertyConfig);
        Assert.Single(game.Active<DamageText>("DamageText"));
        var last = game.Pools.damageTextQueue.Count;
        var frames = 0;
        while (game.Pools.damageTextQueue.Count > 0 && frames < 100)
        {
            game.Game.Frames(1);
            frames++;
            // At most one number may leave the queue per frame; a burst would pile the texts on
            // top of each other.
            Assert.InRange(last - game.Pools.damageTextQueue.Count, 0, 1);
            last = game.Pools.damageTextQueue.Count;
        }
        // One per 0.05 s: five numbers take about 0.25 s.
        Assert.InRange(frames, 12, 18);
        // Five released numbers plus the player's own. The loop is short enough that none has
        // reached the end of its life.
        Assert.Equal(6, game.Active<DamageText>("DamageText").Count);
    }

    [Fact]
    public void WaitingNumbersAreCappedDroppingTheOldest()
    {
        var limit = game.Pools.damageTextQueueLimit;
        // Queues 0 to limit + 9 and then a reply of -1, which is limit + 11 entries. The oldest
        // 11, values 0 to 10, are pushed out, so 11 is at the head and -1 at the tail.
        for (var i = 0; i < limit + 10; i++) game.Pools.SetDamageText(i, Vector3.Zero, false, false);
        game.Pools.SetReplyText(-1, Vector3.Zero);
        Assert.Equal(limit, game.Pools.damageTextQueue.Count);
        Assert.Equal(11f, game.Pools.damageTextQueue.Peek().value);
        Assert.Equal(-1f, game.Pools.damageTextQueue.Last().value);
    }
}
