using Liyuan.Engine.Rendering;

namespace Liyuan.Engine.Assets;

/// <summary>A loaded sprite sheet: one texture and its pictures by name.</summary>
public sealed class SpriteSheet
{
    private readonly Dictionary<string, SheetSprite> sprites;

    internal SpriteSheet(string key, TextureHandle texture, Dictionary<string, SheetSprite> sprites)
    {
        Key = key;
        Texture = texture;
        this.sprites = sprites;
    }

    /// <summary>Asset key.</summary>
    public string Key { get; }

    /// <summary>The sheet's texture (destroyed when the sheet is unloaded).</summary>
    public TextureHandle Texture { get; }

    /// <summary>Number of pictures.</summary>
    public int Count => sprites.Count;

    /// <summary>Picture names.</summary>
    public IEnumerable<string> Names => sprites.Keys;

    /// <summary>The picture with this name, or null.</summary>
    public SheetSprite? Get(string name) => sprites.GetValueOrDefault(name);

    /// <summary>Looks a picture up by name.</summary>
    public bool TryGet(string name, out SheetSprite sprite)
    {
        var ok = sprites.TryGetValue(name, out var s);
        sprite = s!;
        return ok;
    }
}
