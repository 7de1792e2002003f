using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.World;

namespace Liyuan.Game.Content.World;

/// <summary>
/// Builds world UI: a canvas of its own under a world object, drawn under the panels, whose "Root" rectangle follows
/// the object on screen (<see cref="WorldUIAnchor"/>). Without a UI system (headless runs without one) the same named
/// objects are made without widgets, so the behaviours still find and switch them.
/// </summary>
internal static class WorldUIBuilder
{
    /// <summary>A world canvas child <paramref name="name"/> of <paramref name="owner"/> with its root of <paramref name="size"/>, pivot at the bottom centre.</summary>
    public static (GameObject CanvasObject, UIRect? Root, Transform RootNode) Create(GameContext context, Transform owner, string name, Vector2 size, Vector3 offset)
    {
        var obj = new GameObject(name, owner);
        if (context.UI == null)
        {
            var plainRoot = new GameObject("Root", obj.Transform);
            return (obj, null, plainRoot.Transform);
        }
        var canvas = obj.AddComponent(new Canvas(context.UI));
        canvas.SortOrder = WorldUIAnchor.SortOrder;
        var f = context.UIFactory;
        var root = f.CreateRect(canvas.Rect, "Root", size);
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.Zero;
        root.Pivot = new Vector2(0.5f, 0f);
        var group = root.GameObject.AddComponent<UICanvasGroup>();
        obj.AddComponent(new WorldUIAnchor { canvas = canvas, root = root, offset = offset, group = group });
        return (obj, root, root.Transform);
    }

    /// <summary>A dark rounded plate with a light label (name plates, timers).</summary>
    public static (GameObject Plate, UILabel? Label) Plate(GameContext context, UIRect? parent, Transform parentNode, string name, string text, Vector2 size, Vector2 position, float fontSize)
    {
        if (parent == null || context.UI == null)
        {
            var plain = new GameObject(name, parentNode);
            return (plain, null);
        }
        var f = context.UIFactory;
        var plate = f.CreateImage(parent, name, size, f.Style.Hud);
        plate.CornerRadius = size.Y * 0.5f;
        plate.RaycastTarget = false;
        plate.UIRect.Place(UIAnchor.Bottom, position, size);
        var label = f.CreateLabel(plate.UIRect, "Text", text, fontSize, f.Style.TextLight);
        label.Wrap = false;
        label.Shadow = true;
        label.RaycastTarget = false;
        return (plate.GameObject, label);
    }

    /// <summary>A world button (the mouse presses it where it is drawn).</summary>
    public static GameObject Button(GameContext context, UIRect? parent, Transform parentNode, string name, string text, Vector2 size, Vector2 position, UIButtonKind kind)
    {
        if (parent == null || context.UI == null) return new GameObject(name, parentNode);
        var f = context.UIFactory;
        var button = f.CreateButton(parent, name, text, size, kind);
        button.UIRect.Place(UIAnchor.Bottom, position, size);
        return button.GameObject;
    }
}
