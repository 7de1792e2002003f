using Liyuan.Engine.Assets;

namespace Liyuan.Game.Framework;

/// <summary>Config tables as text assets of the engine's registry; each text is released once it has been read.</summary>
public sealed class AssetTextSource : IConfigTextSource
{
    private readonly AssetService registry;

    public AssetTextSource(AssetService registry)
    {
        this.registry = registry;
    }

    /// <inheritdoc />
    public void LoadText(string assetKey, CallBack<string> loaded, CallBack<string> failed)
    {
        registry.LoadTextAsync(assetKey, h =>
        {
            if (h.Status != AssetStatus.Succeeded)
            {
                failed(h.Error ?? "加载失败");
                h.Release();
                return;
            }
            try
            {
                loaded(h.Result!.Text);
            }
            finally
            {
                h.Release();
            }
        });
    }
}
