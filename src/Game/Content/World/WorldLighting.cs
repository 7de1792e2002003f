/*
 * Turns the player's area into a map piece each LateUpdate. When the piece changes, it stores the
 * current light and sky as the start and those of PieceLook as the target, then writes their mix
 * to the renderer and camera.
 */
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Game.World;

namespace Liyuan.Game.Content.World;

/// <summary>Gives the scene the light and sky of the map piece the player's area belongs to, blending on a change.</summary>
public sealed class WorldLighting : Behaviour
{
    public AreaManager? areaManager;
    public Camera? mainCamera;
    private int shownPiece = -1;
    private float blend = 1f;
    private SceneLighting from, to;
    private Color skyFrom, skyTo;

    protected override void LateUpdate()
    {
        if (areaManager == null) return;
        var renderer = Liyuan.Game.Framework.GameLanuncher.HasInstance ? Liyuan.Game.Framework.GameLanuncher.Ins.Context.Host.GetSystem<RenderSystem>() : null;
        // A negative area index counts as area 0, and the piece is capped at the last one: area 11
        // gives 11 / 3 = 3.
        var piece = Math.Min(WorldLayout.PieceOf(Math.Max(areaManager.CurrentAreaIndex, 0)), WorldLayout.PieceCount - 1);
        if (piece != shownPiece)
        {
            var look = PieceLook.For(piece);
            // Starting from what is displayed now keeps a change in mid-blend from jumping.
            from = renderer?.Lighting ?? look.Lighting;
            skyFrom = mainCamera?.BackgroundColor ?? look.Sky;
            to = look.Lighting;
            skyTo = look.Sky;
            // The first look is applied at once; later ones fade in.
            blend = shownPiece < 0 ? 1f : 0f;
            shownPiece = piece;
        }
        if (blend >= 1f && renderer != null && renderer.Lighting.LightColor == to.LightColor) return;
        // Adding seconds makes a full blend last one second.
        blend = MathF.Min(1f, blend + Time.DeltaTime);
        if (renderer != null)
        {
            renderer.Lighting = new SceneLighting
            {
                Direction = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Lerp(from.Direction, to.Direction, blend)),
                LightColor = Color.Lerp(from.LightColor, to.LightColor, blend),
                Ambient = Color.Lerp(from.Ambient, to.Ambient, blend),
            };
            renderer.ClearColor = Color.Lerp(skyFrom, skyTo, blend);
        }
        if (mainCamera != null) mainCamera.BackgroundColor = Color.Lerp(skyFrom, skyTo, blend);
    }
}
