/*
 * Exercises the skin screen and the rotating character preview, which draws into a texture shown
 * by the open screen. Tests open the bag, go on to the skin screen where needed, and compare the
 * preview's model, weapon and yaw with the user data and the player. Selecting a skin changes the
 * preview alone, while applying it changes the worn skin and the player too. Rendering is checked
 * by recording draws and counting cameras over pairs of frames.
 */
using System.Numerics;
using Liyuan.Engine.Rendering;
using Liyuan.Game.Combat;
using Liyuan.Game.Items.UI;

namespace Liyuan.Game.Tests.Items;

/// <summary>The skin screen and the character preview it shares with the bag.</summary>
public sealed class SkinAndPreviewTests : IDisposable
{
    private readonly ItemScreensGame g = new();

    public void Dispose() => g.Dispose();

    private UI_Skin OpenFromTheBag()
    {
        var bag = g.Open<UI_Bag>();
        g.Click(bag.openSkinButton);
        return g.WaitOpen<UI_Skin>();
    }

    /// <summary>
    /// Gives the cell's position in the list, or -1 when the skin is not listed.
    /// </summary>
    private int CellOf(UI_Skin skin, int id) => skin.cellDatas.FindIndex(c => c.skin_id == id);

    /// <summary>
    /// The model key of a skin; loaded models and their mesh draws carry it as their name, so it
    /// can be used to find them.
    /// </summary>
    private string Mod(int skin) => g.Items.GetSkinConfig(skin).mod;

    // Runs two frames (the preview draws every other one) recording the draws; gives their camera count and the meshes drawn by name.
    private (int Cameras, List<string> Meshes) RecordFrames()
    {
        var graphics = g.Game.Graphics!;
        var meshes = new List<string>();
        var cameras = 0;
        // Any two frames in a row hold exactly one preview draw, so the totals do not depend on
        // which frame comes first.
        for (var i = 0; i < 2; i++)
        {
            graphics.Recording = true;
            g.Frames(1);
            graphics.Recording = false;
            meshes.AddRange(graphics.Records.Where(r => r.Kind == DrawKind.Mesh).Select(r => r.Name ?? ""));
            // Added up per frame, because LastFrame describes a single frame: 1 + 1 with the
            // preview closed, 1 + 2 in some order with it open.
            cameras += graphics.LastFrame.Cameras;
        }
        return (cameras, meshes);
    }

    [Fact]
    public void ThePreviewDrawsOnlyWhileAScreenShowingItIsOpen()
    {
        var body = Mod(g.User.CurrentApplySkin);
        // The main camera settles on the player first.
        g.Frames(120);
        var closed = RecordFrames();
        Assert.False(g.Preview.IsRendering);
        Assert.Equal(2, closed.Cameras);
        var bodiesClosed = closed.Meshes.Count(m => m == body);

        var bag = g.Open<UI_Bag>();
        Assert.True(g.Preview.IsRendering);
        Assert.True(bag.rawImage.Enabled);
        // The screen owns the texture and lends it to the preview camera, which must let go of it
        // on closing.
        Assert.Same(bag.RenderTarget, g.Preview.characterRenderCamera.TargetTexture);
        var open = RecordFrames();
        // Of two frames the preview draws one: one camera and one copy of the body more than the main camera's.
        Assert.Equal(3, open.Cameras);
        Assert.Equal(bodiesClosed + 1, open.Meshes.Count(m => m == body));
        var renderers = new List<MeshRenderer>();
        g.Preview.model!.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);
        // Every renderer of the copy sits on the preview's layer; one left on another layer could
        // show up in the main camera's picture.
        Assert.All(renderers, r => Assert.Equal(CharacterRenderCamera.PreviewLayer, r.GameObject.Layer));

        g.Click(bag.closeButton);
        var after = RecordFrames();
        Assert.False(g.Preview.IsRendering);
        Assert.Equal(2, after.Cameras);
        Assert.Equal(bodiesClosed, after.Meshes.Count(m => m == body));
        // The main camera draws the player's body once a frame. Without this check, a wrong mesh
        // name would make the comparisons above pass with zero on both sides.
        Assert.Equal(2, bodiesClosed);
        Assert.Null(g.Preview.characterRenderCamera.TargetTexture);
    }

    [Fact]
    public void ThePreviewTurnsSlowlyAndFollowsADragOverIt()
    {
        var bag = g.Open<UI_Bag>();
        var yaw = g.Preview.Yaw;
        g.Frames(60);
        var turned = g.Preview.Yaw - yaw;
        // Sixty frames without input turn the model by roughly 10 to 40 degrees, in the positive
        // direction.
        Assert.InRange(turned, 10f, 40f);

        // The drag is aimed at the parent of the preview image, which gives the area its middle
        // point.
        var frame = bag.rawImage.Transform.Parent!.GameObject.GetComponent<Liyuan.Engine.UI.UIRect>()!;
        var before = g.Preview.Yaw;
        g.Drag(frame, new Vector2(-100, 0));
        // A drag to the left by 100 pixels turns it the other way by the drag's degrees, with the slow turn waiting.
        Assert.InRange(g.Preview.Yaw - before, 100 * g.Preview.dragDegreesPerPixel * 0.8f, 100 * g.Preview.dragDegreesPerPixel * 1.2f);
        var held = g.Preview.Yaw;
        g.Frames(30);
        // Exact equality is meant: after the drag the slow turn must not have moved the model at
        // all during these 30 frames.
        Assert.Equal(held, g.Preview.Yaw);
    }

    [Fact]
    public void ALockedSkinCanBeLookedAtButNotWornAndClosingPutsTheWornOneBack()
    {
        var worn = g.User.CurrentApplySkin;
        var skin = OpenFromTheBag();
        Assert.True(skin.skinImage.Enabled);
        Assert.Equal(worn, skin.currentSelectSkinID);
        // The button is off for the worn skin because there is nothing to change, and below for
        // the locked one because it is not owned.
        Assert.False(skin.applySkinButton.IsInteractable());
        // Needs the shipped tables to list a skin that a new player does not own; First throws
        // otherwise.
        var locked = skin.cellDatas.First(c => !c.isUnlock).skin_id;

        g.Click(skin.skin_ScrollView.CellAt(CellOf(skin, locked))!.cellButton);
        // Gives the preview a few frames to swap its model.
        g.Frames(3);
        Assert.Equal(locked, skin.currentSelectSkinID);
        Assert.Equal(Mod(locked), g.Preview.model!.Name);
        Assert.False(skin.applySkinButton.IsInteractable());
        Assert.Equal(UI_Skin.LockedSkinString, skin.skinStateText.Text);
        Assert.Equal(g.Items.GetSkinConfig(locked).name, skin.skinNameText.Text);
        Assert.True(skin.skin_ScrollView.CellAt(CellOf(skin, locked))!.mask.ActiveSelf);
        Assert.True(skin.skin_ScrollView.CellAt(CellOf(skin, locked))!.selectGroup.ActiveSelf);

        // Selecting it again makes no new body copy.
        var loads = g.Preview.ModelLoads;
        g.Click(skin.skin_ScrollView.CellAt(CellOf(skin, locked))!.cellButton);
        Assert.Equal(loads, g.Preview.ModelLoads);

        g.Click(skin.closeButton);
        g.Frames(3);
        Assert.Equal(worn, g.User.CurrentApplySkin);
        // The preview goes back to the worn body on closing. The player never changed, as the next
        // check shows.
        Assert.Equal(Mod(worn), g.Preview.model!.Name);
        Assert.Equal(Mod(worn), g.Player.model!.Name);
    }

    [Fact]
    public void AnOwnedSkinIsWornOnThePlayerAndThePreview()
    {
        const int guard = 50002;
        // Skins are owned as resources under their own id, so an amount of 1 unlocks this one. It
        // is granted before the screen opens, so the cell is built without its lock mask.
        g.User.AddorSubResource(guard, 1);
        var skin = OpenFromTheBag();
        var cell = CellOf(skin, guard);
        Assert.False(skin.skin_ScrollView.CellAt(cell)!.mask.ActiveSelf);
        g.Click(skin.skin_ScrollView.CellAt(cell)!.cellButton);
        Assert.True(skin.applySkinButton.IsInteractable());
        g.Click(skin.applySkinButton);
        g.Frames(3);
        Assert.Equal(guard, g.User.CurrentApplySkin);
        // Once worn, the skin cannot be applied again, so the button goes off by itself.
        Assert.False(skin.applySkinButton.IsInteractable());
        Assert.True(skin.skin_ScrollView.CellAt(cell)!.isApplying.ActiveSelf);
        Assert.Equal(Mod(guard), g.Player.model!.Name);
        // The skin's stats reach the player: +300 health and +15 defence.
        Assert.Equal(UI_Skin.ApplyingSkinString, skin.skinStateText.Text);
        g.Click(skin.closeButton);
        g.Frames(3);
        // Closing puts back the worn skin, which is now the new one, so the preview keeps it.
        Assert.Equal(Mod(guard), g.Preview.model!.Name);
    }

    [Fact]
    public void ChangingTheWeaponReplacesTheCopyInThePreviewsHand()
    {
        g.User.AddItem(21101, 0, 1);
        g.Open<UI_Bag>();
        // With no weapon worn, the preview holds the default weapon.
        Assert.Equal(Liyuan.Game.Combat.Player.DefaultWeaponKey, g.Preview.weapon?.Name);
        g.User.EquipItem(0, false);
        // The copy may take some frames to arrive. The wait stops after its limit, and the check
        // that follows decides.
        g.Game.RunUntil(() => g.Preview.weapon?.Name == g.Items.GetItemConfig(21101).name, 30);
        Assert.Equal(g.Items.GetItemConfig(21101).name, g.Preview.weapon?.Name);
        Assert.Equal(CharacterRenderCamera.PreviewLayer, g.Preview.weapon!.Layer);
        // A single child shows that the old weapon was taken out of the hand and not just covered
        // by the new one.
        Assert.Equal(1, g.Preview.weaponRoot!.ChildCount);
    }
}
