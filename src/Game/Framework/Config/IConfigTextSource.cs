namespace Liyuan.Game.Framework;

/// <summary>Where config tables come from: loads a text asset by key, completing on the main thread on a later frame.</summary>
public interface IConfigTextSource
{
    /// <summary>
    /// Starts loading the text asset <paramref name="assetKey"/>. Exactly one of the callbacks runs later, on the main
    /// thread; the asset is released once <paramref name="loaded"/> returns.
    /// </summary>
    void LoadText(string assetKey, CallBack<string> loaded, CallBack<string> failed);
}
