using Liyuan.Engine.Rendering;
using Liyuan.Game.Content.Icons;
using Liyuan.Game.Content.Sounds;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Content;

/// <summary>Registers the generated content the services load by key: the sprite sheet, the clips and the preview target.</summary>
public static class GameContentAssets
{
    /// <summary>Registers what is not registered yet; the preview target only where a 3D renderer exists.</summary>
    public static void Register(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var registry = context.AssetRegistry;
        IconSheet.Register(registry, context.CreateLogger("Icons"));
        GameSounds.Register(registry);
        if (!registry.Contains(AssetServices.CharacterRenderKey) && context.UI?.Graphics is IGraphics3D g3)
        {
            registry.RegisterRenderTarget(AssetServices.CharacterRenderKey,
                () => g3.CreateRenderTarget(AssetServices.CharacterRenderSize, AssetServices.CharacterRenderSize), g3.DestroyRenderTarget);
        }
    }
}
