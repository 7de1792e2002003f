using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.UI;

namespace Liyuan.Game.World;

/// <summary>
/// A background picture that drifts: its UV rectangle keeps the picture's proportions on any screen (the height follows
/// a 16:9 reference) and moves by <see cref="scrollSpeed"/> UV units per second while shown, wrapped back by 10 so it
/// never grows without end. The picture repeats, so any rectangle shows it tiled.
/// </summary>
public sealed class RawImageScroll : Behaviour
{
    public Vector2 imageSize = new(5f, 4.6f);
    public Vector2 scrollSpeed = new(0.02f, 0.01f);
    /// <summary>UV rectangle: x, y, width, height.</summary>
    public Vector4 uvRect;

    /// <summary>Sets the UV size for a screen of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void Setup(float width, float height)
    {
        var aspect = height > 0f ? width / height : 16f / 9f;
        uvRect.Z = imageSize.X;
        uvRect.W = 0.5625f / aspect * imageSize.Y;
        Apply();
    }

    /// <summary>Moves the rectangle by one frame of <paramref name="dt"/> seconds.</summary>
    public void Scroll(float dt)
    {
        uvRect.X = Wrap(uvRect.X + scrollSpeed.X * dt);
        uvRect.Y = Wrap(uvRect.Y + scrollSpeed.Y * dt);
        Apply();
    }

    private static float Wrap(float v)
    {
        if (v >= 10f) return v - 10f;
        if (v <= -10f) return v + 10f;
        return v;
    }

    protected override void Update() => Scroll(Time.UnscaledDeltaTime);

    /// <summary>The tiles the picture is drawn with (the texture does not repeat by itself), made by <see cref="Build"/>.</summary>
    public List<UIImage> tiles = new();
    public UIRect? view;
    public int columns, rows;

    // The UV window is shown by shifting a grid of whole copies of the picture by the fractional part of its corner.
    private void Apply()
    {
        if (view == null || tiles.Count == 0 || uvRect.Z <= 0f || uvRect.W <= 0f) return;
        var size = view.Size;
        var tw = size.X / uvRect.Z;
        var th = size.Y / uvRect.W;
        var fx = uvRect.X - MathF.Floor(uvRect.X);
        var fy = uvRect.Y - MathF.Floor(uvRect.Y);
        for (var j = 0; j < rows; j++)
        for (var i = 0; i < columns; i++)
        {
            var t = tiles[j * columns + i].UIRect;
            t.SizeDelta = new Vector2(tw + 1f, th + 1f);
            t.AnchoredPosition = new Vector2((i - fx) * tw, -(j - fy) * th);
        }
    }

    /// <summary>Fills <paramref name="parent"/> with the drifting picture <paramref name="texture"/>.</summary>
    public static RawImageScroll Build(UIFactory f, UIRect parent, TextureHandle texture, Vector2 imageSize, Vector2 speed, Vector2 screen)
    {
        var area = f.CreateStretch(parent, "RawImageScroll");
        var scroll = area.GameObject.AddComponent(new RawImageScroll { imageSize = imageSize, scrollSpeed = speed, view = area });
        scroll.columns = (int)MathF.Ceiling(imageSize.X) + 1;
        scroll.rows = (int)MathF.Ceiling(imageSize.Y) + 2;
        var sprite = UISprite.FromTexture(texture);
        for (var k = 0; k < scroll.columns * scroll.rows; k++)
        {
            var img = f.CreateImage(area, "Tile", Vector2.One, Color.White, sprite);
            img.RaycastTarget = false;
            img.UIRect.AnchorMin = new Vector2(0f, 1f);
            img.UIRect.AnchorMax = new Vector2(0f, 1f);
            img.UIRect.Pivot = new Vector2(0f, 1f);
            scroll.tiles.Add(img);
        }
        scroll.Setup(screen.X, screen.Y);
        return scroll;
    }
}
