namespace Liyuan.Engine.Assets;

/// <summary>A text file loaded by key (config tables, attack settings).</summary>
public sealed class TextAsset
{
    internal TextAsset(string key, string text)
    {
        Key = key;
        Text = text;
    }

    /// <summary>Asset key.</summary>
    public string Key { get; }

    /// <summary>The file's text (UTF-8, byte-order mark removed).</summary>
    public string Text { get; }
}
