/*
 * Paints item pictures, empty-slot silhouettes, frames and badges onto an IconCanvas as stacks of
 * filled distance shapes. Item picks the drawing for a design's kind, and each drawing lays its
 * parts back to front, so the order of the fills matters. A fill with an edge colour first paints
 * the shape grown by the outline, then the shape itself. Placeholder and Chip go through Item with
 * a canvas Override set, which turns a drawing into a white silhouette. Colours and tint tables
 * come from IconStyle, and the class keeps no state of its own. Nothing here clears the canvas, so
 * a drawing blends over whatever it already holds.
 */
using Liyuan.Engine.Core;
using static Liyuan.Game.Content.Icons.IconStyle;

namespace Liyuan.Game.Content.Icons;

/// <summary>
/// Draws the game's pictures in one flat style: a dark ink outline round each part, a base tone, a shade and a small
/// highlight. Every drawing works in picture units, so any size comes out the same.
/// </summary>
internal static class IconPainter
{
    /// <summary>Draws an item picture of <paramref name="design"/>.</summary>
    public static void Item(IconCanvas c, IconDesign design)
    {
        switch (design.Kind)
        {
            case IconKind.Coin: Coin(c); break;
            case IconKind.Gem: Gem(c); break;
            case IconKind.Star: Star(c); break;
            case IconKind.Chip: Chip(c, design.Slot); break;
            case IconKind.Pass: Pass(c); break;
            case IconKind.Trophy: Trophy(c); break;
            // The catalogue counts paws upwards from 0, so the remainder reuses the tints once
            // they run out. The variant must not be negative, because the remainder would keep its
            // sign and the index would throw.
            case IconKind.Paw: Paw(c, PawTints[design.Variant % PawTints.Length]); break;
            case IconKind.Pistol: Pistol(c); break;
            case IconKind.Shotgun: Shotgun(c); break;
            case IconKind.Catapult: Catapult(c); break;
            case IconKind.Sword: Sword(c); break;
            case IconKind.Shirt: Shirt(c); break;
            case IconKind.Boots: Boots(c); break;
            case IconKind.Helmet: Helmet(c); break;
            case IconKind.Ring: Ring(c); break;
            case IconKind.Necklace: Necklace(c); break;
            case IconKind.Bust: Bust(c, design.Variant); break;
            // The variant is a pet kind from PetPortraits.KindOf, not a running colour index, so
            // it is passed on without wrapping.
            case IconKind.Pet: PetPortraits.Draw(c, design.Variant); break;
            // Takes Generic and any value without a case above, so an unknown kind still yields a
            // picture.
            default: Parcel(c); break;
        }
    }

    /// <summary>A pale silhouette of <paramref name="kind"/>: the picture of an empty slot.</summary>
    public static void Placeholder(IconCanvas c, IconKind kind)
    {
        // Drawn solid white first, so overlapping parts do not stack up their transparency.
        c.Override = Color.White;
        // Slot and Variant stay 0 here; the colours they would choose are lost under the override
        // anyway.
        Item(c, new IconDesign(kind));
        c.Override = null;
        // Acts on the whole canvas, so anything drawn before the silhouette would be tinted too.
        // An opaque white pixel (1, 1, 1, 1) becomes premultiplied (0.43, 0.44, 0.46, 0.5).
        c.Tint(new Color(0.86f, 0.88f, 0.92f, 0.5f));
    }

    /// <summary>An item frame: a rounded tile in the quality colour over a darkened fill of it.</summary>
    public static void Frame(IconCanvas c, Color quality, bool pet)
    {
        // The inner boxes scale this radius down so their corners follow the tile's: for a pet 0.3
        // gives 0.24, 0.225 and 0.18.
        var r = pet ? 0.3f : 0.14f;
        var tile = Sdf.Box(0.04f, 0.04f, 0.96f, 0.96f, r);
        c.Fill(tile, Mix(quality, Backdrop, 0.62f));
        c.Fill(Sdf.Box(0.08f, 0.08f, 0.92f, 0.5f, r * 0.8f), new Color(1f, 1f, 1f, 0.07f));
        // The rim comes after the fill and the sheen, so it keeps the full quality colour where
        // they overlap.
        c.Fill(tile.Outline(0.06f), quality);
        c.Fill(Sdf.Box(0.1f, 0.1f, 0.9f, 0.9f, r * 0.75f).Outline(0.014f), Fade(Mix(quality, Color.White, 0.5f), 0.55f));
        if (pet) c.Fill(Sdf.Box(0.14f, 0.14f, 0.86f, 0.86f, r * 0.6f).Outline(0.012f), Fade(quality, 0.45f));
    }

    /// <summary>The frame of an empty equipment slot.</summary>
    public static void EmptyFrame(IconCanvas c)
    {
        // Same box and radius as a non-pet Frame, so empty and filled slots line up.
        var tile = Sdf.Box(0.04f, 0.04f, 0.96f, 0.96f, 0.14f);
        c.Fill(tile, new Color(0f, 0f, 0f, 0.3f));
        c.Fill(tile.Outline(0.04f), Color.FromHex("#9AA0A8CC"));
    }

    /// <summary>The small quality badge behind a slot picture.</summary>
    public static void Badge(IconCanvas c, Color quality)
    {
        // Radius 0.4 plus the 0.06 outline reaches 0.46 from the centre, which keeps the ink
        // inside the picture's half side of 0.5.
        c.Fill(Sdf.Circle(0.5f, 0.5f, 0.4f), quality, Ink, 0.06f);
        c.Fill(Sdf.Circle(0.5f, 0.5f, 0.26f), Mix(quality, Color.White, 0.35f));
        c.Fill(Sdf.Capsule(0.33f, 0.36f, 0.42f, 0.27f, 0.04f), Fade(Color.White, 0.6f));
    }

    private static void Coin(IconCanvas c)
    {
        var hole = Sdf.Box(0.43f, 0.43f, 0.57f, 0.57f, 0.015f);
        // The hole is cut from the shape instead of painted on top, so the ink pass also runs
        // round its inner edge.
        c.Fill(Sdf.Circle(0.5f, 0.5f, 0.37f).Minus(hole), Gold, Ink);
        c.Fill(Sdf.Circle(0.5f, 0.5f, 0.28f).Outline(0.035f), GoldDark);
        // Subtracting the hole keeps only the outer part of this rim; otherwise it would spill
        // into the opening.
        c.Fill(hole.Outline(0.05f).Minus(hole), GoldDark);
        c.Fill(Sdf.Capsule(0.29f, 0.42f, 0.36f, 0.3f, 0.03f), GoldLight);
    }

    private static void Gem(IconCanvas c)
    {
        // The colour needs its class name because the plain name Gem means this method inside the
        // class. The facets below reuse these corner points, so moving one here means moving it
        // there too.
        c.Fill(Sdf.Polygon(0.3f, 0.24f, 0.7f, 0.24f, 0.87f, 0.42f, 0.5f, 0.85f, 0.13f, 0.42f), IconStyle.Gem, Ink);
        c.Fill(Sdf.Polygon(0.3f, 0.24f, 0.7f, 0.24f, 0.87f, 0.42f, 0.13f, 0.42f), GemLight);
        c.Fill(Sdf.Polygon(0.36f, 0.42f, 0.64f, 0.42f, 0.5f, 0.85f), GemDark);
        c.Fill(Sdf.Polygon(0.42f, 0.24f, 0.58f, 0.24f, 0.64f, 0.42f, 0.36f, 0.42f), Mix(GemLight, Color.White, 0.5f));
        c.Fill(Sdf.Capsule(0.13f, 0.42f, 0.87f, 0.42f, 0.01f), Fade(Ink, 0.6f));
    }

    /// <summary>
    /// Resolve chooses this picture for names containing "exp" and for item id 3 of type 1.
    /// </summary>
    private static void Star(IconCanvas c)
    {
        c.Fill(Sdf.Star(0.5f, 0.53f, 0.4f, 0.18f, 5), Leaf, Ink);
        c.Fill(Sdf.Star(0.5f, 0.55f, 0.2f, 0.09f, 5), LeafDark);
        c.Fill(Sdf.Capsule(0.4f, 0.36f, 0.47f, 0.25f, 0.028f), LeafLight);
    }

    private static void Chip(IconCanvas c, int slot)
    {
        // The unsigned cast turns a negative slot into a huge number, so a single comparison sends
        // both ends of the range to tint 0.
        var tint = SlotTints[(uint)slot < (uint)SlotTints.Length ? slot : 0];
        for (var i = 0; i < 4; i++)
        {
            // Bars are centred at 0.32, 0.44, 0.56 and 0.68. Each spans the whole chip, and the
            // board painted over the middle leaves a pin showing at both ends.
            var t = 0.32f + (i * 0.12f);
            c.Fill(Sdf.Box(t - 0.025f, 0.14f, t + 0.025f, 0.86f, 0.012f), GoldDark, Ink, 0.02f);
            c.Fill(Sdf.Box(0.14f, t - 0.025f, 0.86f, t + 0.025f, 0.012f), GoldDark, Ink, 0.02f);
        }
        c.Fill(Sdf.Box(0.22f, 0.22f, 0.78f, 0.78f, 0.06f), Board, Ink);
        c.Fill(Sdf.Box(0.3f, 0.3f, 0.7f, 0.7f, 0.05f), tint, Fade(Ink, 0.8f), 0.02f);
        c.Fill(Sdf.Circle(0.28f, 0.28f, 0.025f), BoardLight);
        // The glyph gets its own canvas because shapes are measured in whole-picture units and can
        // only shrink with the canvas. At size 128 it is 46 pixels wide and starts at pixel 41,
        // inside the tinted square.
        var glyph = new IconCanvas((int)(c.Size * 0.36f));
        glyph.Override = Color.White;
        // SlotKind never returns Chip, so this call back into Item goes one level deep. A slot
        // outside 1..6 shows the parcel.
        Item(glyph, new IconDesign(SlotKind(slot)));
        c.Draw(glyph, (c.Size - glyph.Size) / 2, (c.Size - glyph.Size) / 2);
    }

    private static void Pass(IconCanvas c)
    {
        // The circles are centred on the ticket's left and right edges, so half of each bites into
        // it.
        var notches = Sdf.Circle(0.14f, 0.5f, 0.07f).Union(Sdf.Circle(0.86f, 0.5f, 0.07f));
        c.Fill(Sdf.Box(0.14f, 0.28f, 0.86f, 0.72f, 0.06f).Minus(notches), Orange, Ink);
        c.Fill(Sdf.Box(0.26f, 0.34f, 0.74f, 0.66f, 0.04f).Outline(0.012f), OrangeLight);
        c.Fill(Sdf.Polygon(0.45f, 0.42f, 0.45f, 0.58f, 0.58f, 0.5f), Paper);
        // The ring and the slash go over the play triangle to cross it out.
        c.Fill(Sdf.Circle(0.5f, 0.5f, 0.15f).Outline(0.045f), Ruby);
        c.Fill(Sdf.Capsule(0.4f, 0.4f, 0.6f, 0.6f, 0.022f), Ruby);
    }

    private static void Trophy(IconCanvas c)
    {
        // A box and the lower half of a disc, both 0.4 wide; their overlap from y 0.36 to 0.38
        // avoids a seam.
        var cup = Sdf.Box(0.3f, 0.2f, 0.7f, 0.38f).Union(Sdf.Circle(0.5f, 0.36f, 0.2f).Intersect(Sdf.Box(0.2f, 0.36f, 0.8f, 0.6f)));
        var handles = Sdf.Circle(0.29f, 0.37f, 0.09f).Outline(0.045f).Union(Sdf.Circle(0.71f, 0.37f, 0.09f).Outline(0.045f));
        var stand = Sdf.Box(0.45f, 0.54f, 0.55f, 0.7f).Union(Sdf.Box(0.32f, 0.68f, 0.68f, 0.8f, 0.03f));
        // One fill of the union puts ink round the common silhouette only. Separate outlined fills
        // would draw lines where the parts meet.
        c.Fill(cup.Union(handles).Union(stand), Orange, Ink);
        c.Fill(Sdf.Box(0.32f, 0.72f, 0.68f, 0.8f, 0.03f), Mix(Orange, Ink, 0.3f));
        c.Fill(Sdf.Star(0.5f, 0.38f, 0.1f, 0.045f, 5), OrangeLight);
        c.Fill(Sdf.Capsule(0.36f, 0.26f, 0.36f, 0.4f, 0.02f), Fade(Color.White, 0.55f));
    }

    private static void Paw(IconCanvas c, Color tint)
    {
        var dark = Mix(tint, Ink, 0.3f);
        // The pad's circles are merged to share one outline, while the toes are filled singly so
        // each gets its own.
        c.Fill(Sdf.Circle(0.5f, 0.63f, 0.17f).Union(Sdf.Circle(0.4f, 0.7f, 0.1f)).Union(Sdf.Circle(0.6f, 0.7f, 0.1f)), tint, Ink);
        c.Fill(Sdf.Circle(0.27f, 0.44f, 0.085f), tint, Ink);
        c.Fill(Sdf.Circle(0.41f, 0.3f, 0.09f), tint, Ink);
        c.Fill(Sdf.Circle(0.59f, 0.3f, 0.09f), tint, Ink);
        c.Fill(Sdf.Circle(0.73f, 0.44f, 0.085f), tint, Ink);
        c.Fill(Sdf.Circle(0.5f, 0.66f, 0.08f), dark);
    }

    private static void Pistol(IconCanvas c)
    {
        var barrel = Sdf.Box(0.16f, 0.3f, 0.84f, 0.45f, 0.03f);
        var grip = Sdf.TurnedBox(0.31f, 0.6f, 0.08f, 0.17f, 14f, 0.03f);
        // Clipping at the barrel's lower edge, y 0.45, leaves only the lower arc of the ring as
        // the trigger guard.
        var guard = Sdf.Circle(0.46f, 0.48f, 0.07f).Outline(0.03f).Intersect(Sdf.Box(0.3f, 0.45f, 0.6f, 0.7f));
        c.Fill(barrel.Union(grip).Union(guard), Metal, Ink);
        // The grip reaches up into the barrel to join it, so the wood starts at y 0.46 to leave
        // the barrel metal.
        c.Fill(grip.Intersect(Sdf.Box(0f, 0.46f, 1f, 1f)), WoodDark);
        c.Fill(Sdf.Box(0.16f, 0.39f, 0.84f, 0.45f, 0.02f), MetalDark);
        c.Fill(Sdf.Box(0.78f, 0.32f, 0.84f, 0.39f), Ink);
        c.Fill(Sdf.Capsule(0.22f, 0.34f, 0.7f, 0.34f, 0.013f), MetalLight);
    }

    private static void Shotgun(IconCanvas c)
    {
        var stock = Sdf.Polygon(0.06f, 0.46f, 0.38f, 0.39f, 0.4f, 0.52f, 0.2f, 0.64f, 0.06f, 0.64f);
        var barrel = Sdf.Box(0.34f, 0.36f, 0.94f, 0.46f, 0.02f);
        var pump = Sdf.Box(0.56f, 0.45f, 0.78f, 0.54f, 0.025f);
        var guard = Sdf.Circle(0.44f, 0.51f, 0.05f).Outline(0.025f).Intersect(Sdf.Box(0.3f, 0.49f, 0.6f, 0.7f));
        c.Fill(stock.Union(barrel).Union(pump).Union(guard), Metal, Ink);
        // Recoloured without an edge, since the ink round the whole gun is already down; the wood
        // also covers the barrel's rear end.
        c.Fill(stock, Wood);
        c.Fill(pump, Wood);
        c.Fill(Sdf.Capsule(0.36f, 0.41f, 0.93f, 0.41f, 0.007f), MetalDark);
        c.Fill(Sdf.Capsule(0.1f, 0.5f, 0.3f, 0.45f, 0.012f), Mix(Wood, Color.White, 0.35f));
        c.Fill(Sdf.Capsule(0.4f, 0.38f, 0.9f, 0.38f, 0.01f), MetalLight);
    }

    private static void Catapult(IconCanvas c)
    {
        var frame = Sdf.Capsule(0.5f, 0.86f, 0.5f, 0.56f, 0.065f)
            .Union(Sdf.Capsule(0.5f, 0.6f, 0.28f, 0.24f, 0.055f))
            .Union(Sdf.Capsule(0.5f, 0.6f, 0.72f, 0.24f, 0.055f));
        c.Fill(frame, Wood, Ink);
        // The radius is 0.001 above the handle's, so no lighter wood shows along its sides.
        c.Fill(Sdf.Capsule(0.5f, 0.84f, 0.5f, 0.7f, 0.066f), WoodDark);
        c.Fill(Sdf.Capsule(0.29f, 0.25f, 0.5f, 0.46f, 0.016f).Union(Sdf.Capsule(0.71f, 0.25f, 0.5f, 0.46f, 0.016f)), Ruby, Ink, 0.014f);
        // Painted after the bands to hide the point where they meet.
        c.Fill(Sdf.Circle(0.5f, 0.46f, 0.065f), Metal, Ink);
        c.Fill(Sdf.Circle(0.48f, 0.44f, 0.02f), MetalLight);
    }

    private static void Sword(IconCanvas c)
    {
        var blade = Sdf.Polygon(0.45f, 0.64f, 0.45f, 0.22f, 0.5f, 0.12f, 0.55f, 0.22f, 0.55f, 0.64f);
        var guard = Sdf.Box(0.32f, 0.63f, 0.68f, 0.7f, 0.025f);
        var grip = Sdf.Box(0.465f, 0.69f, 0.535f, 0.83f);
        var pommel = Sdf.Circle(0.5f, 0.86f, 0.04f);
        c.Fill(blade.Union(guard).Union(grip).Union(pommel), Metal, Ink);
        c.Fill(Sdf.Polygon(0.5f, 0.14f, 0.55f, 0.22f, 0.55f, 0.64f, 0.5f, 0.64f), MetalDark);
        // Must follow the blade's shade, which runs to y 0.64 and so overlaps the guard starting
        // at 0.63.
        c.Fill(guard.Union(pommel), Gold);
        c.Fill(grip, WoodDark);
    }

    private static void Shirt(IconCanvas c)
    {
        var body = Sdf.Polygon(0.34f, 0.18f, 0.66f, 0.18f, 0.87f, 0.33f, 0.78f, 0.47f, 0.7f, 0.42f, 0.7f, 0.84f, 0.3f, 0.84f, 0.3f, 0.42f, 0.22f, 0.47f, 0.13f, 0.33f);
        // Cuts the neckline down to y 0.26; the front seam below starts just under it at 0.27.
        var collar = Sdf.Circle(0.5f, 0.17f, 0.09f);
        c.Fill(body.Minus(collar), Cloth, Ink);
        c.Fill(Sdf.Box(0.3f, 0.6f, 0.7f, 0.67f), ClothDark);
        c.Fill(Sdf.Box(0.46f, 0.59f, 0.54f, 0.68f, 0.01f), Gold);
        c.Fill(Sdf.Capsule(0.5f, 0.27f, 0.5f, 0.56f, 0.012f), ClothDark);
        c.Fill(Sdf.Capsule(0.36f, 0.27f, 0.36f, 0.5f, 0.015f), Mix(Cloth, Color.White, 0.4f));
    }

    private static void Boots(IconCanvas c)
    {
        var boot = Sdf.Polygon(0.3f, 0.16f, 0.58f, 0.16f, 0.58f, 0.56f, 0.78f, 0.62f, 0.86f, 0.72f, 0.86f, 0.8f, 0.28f, 0.8f, 0.3f, 0.5f);
        c.Fill(boot, Leather, Ink);
        // Overlaps the boot's bottom edge at y 0.8 and hides its ink there, so the sole's own
        // outline becomes the dividing line.
        c.Fill(Sdf.Box(0.27f, 0.74f, 0.87f, 0.84f, 0.025f), LeatherDark, Ink);
        c.Fill(Sdf.Box(0.3f, 0.16f, 0.58f, 0.27f), LeatherLight);
        c.Fill(Sdf.Capsule(0.36f, 0.33f, 0.36f, 0.62f, 0.014f), LeatherLight);
    }

    private static void Helmet(IconCanvas c)
    {
        // Keeps the disc's upper part; it ends at y 0.56, inside the brim that starts at 0.53, so
        // the two merge without a gap.
        var dome = Sdf.Circle(0.5f, 0.54f, 0.32f).Intersect(Sdf.Box(0f, 0f, 1f, 0.56f));
        var brim = Sdf.Box(0.13f, 0.53f, 0.87f, 0.64f, 0.035f);
        c.Fill(dome.Union(brim), Metal, Ink);
        c.Fill(brim, MetalDark);
        c.Fill(Sdf.Box(0.46f, 0.22f, 0.54f, 0.54f, 0.02f), Ruby);
        c.Fill(Sdf.Capsule(0.3f, 0.46f, 0.36f, 0.33f, 0.02f), MetalLight);
        c.Fill(Sdf.Circle(0.26f, 0.585f, 0.018f).Union(Sdf.Circle(0.74f, 0.585f, 0.018f)), MetalLight);
    }

    private static void Ring(IconCanvas c)
    {
        c.Fill(Sdf.Circle(0.5f, 0.6f, 0.24f).Outline(0.08f), Gold, Ink);
        c.Fill(Sdf.Circle(0.5f, 0.6f, 0.22f).Outline(0.02f), GoldDark);
        // Laid over the top of the band, and then partly covered by the stone, so the three must
        // stay in this order.
        c.Fill(Sdf.Box(0.42f, 0.32f, 0.58f, 0.4f, 0.015f), GoldDark, Ink);
        c.Fill(Sdf.Polygon(0.5f, 0.14f, 0.63f, 0.25f, 0.5f, 0.38f, 0.37f, 0.25f), IconStyle.Gem, Ink);
        c.Fill(Sdf.Polygon(0.5f, 0.14f, 0.63f, 0.25f, 0.37f, 0.25f), GemLight);
    }

    private static void Necklace(IconCanvas c)
    {
        c.Fill(Sdf.Circle(0.5f, 0.28f, 0.3f).Outline(0.035f).Intersect(Sdf.Box(0f, 0.26f, 1f, 1f)), Gold, Ink, 0.022f);
        for (var i = 0; i < 5; i++)
        {
            // Angles run from 27 to 153 degrees in steps of 31.5. With y pointing down, a positive
            // sine puts the beads on the hanging half; the third, at 90 degrees, lies at (0.5,
            // 0.58), where the pendant is painted over it.
            var a = MathF.PI * (0.15f + (i * 0.175f));
            c.Fill(Sdf.Circle(0.5f + (0.3f * MathF.Cos(a)), 0.28f + (0.3f * MathF.Sin(a)), 0.028f), GoldLight);
        }
        c.Fill(Sdf.Polygon(0.43f, 0.62f, 0.57f, 0.62f, 0.5f, 0.54f).Union(Sdf.Circle(0.5f, 0.7f, 0.1f)), Ruby, Ink);
        c.Fill(Sdf.Circle(0.47f, 0.67f, 0.03f), RubyLight);
    }

    private static void Bust(IconCanvas c, int variant)
    {
        // Wraps like the paw tints and likewise needs a variant of 0 or more.
        var (outfit, hair) = BustTints[variant % BustTints.Length];
        // The box runs on to y 1.1 and is cut at 0.9, so only the shoulders are rounded and the
        // lower edge is straight.
        c.Fill(Sdf.Box(0.17f, 0.66f, 0.83f, 1.1f, 0.18f).Intersect(Sdf.Box(0f, 0f, 1f, 0.9f)), outfit, Ink);
        c.Fill(Sdf.Polygon(0.42f, 0.66f, 0.58f, 0.66f, 0.5f, 0.78f), Skin);
        c.Fill(Sdf.Circle(0.5f, 0.42f, 0.2f), Skin, Ink);
        // Slightly larger than the head and cut at y 0.36, which leaves a cap of hair above the
        // eyes.
        c.Fill(Sdf.Circle(0.5f, 0.38f, 0.21f).Intersect(Sdf.Box(0f, 0f, 1f, 0.36f)), hair, Ink);
        c.Fill(Sdf.Circle(0.43f, 0.45f, 0.022f).Union(Sdf.Circle(0.57f, 0.45f, 0.022f)), Ink);
        c.Fill(Sdf.Capsule(0.46f, 0.53f, 0.54f, 0.53f, 0.012f), Mix(Skin, Ink, 0.5f));
    }

    private static void Parcel(IconCanvas c)
    {
        c.Fill(Sdf.Box(0.22f, 0.32f, 0.78f, 0.82f, 0.05f), Card, Ink);
        c.Fill(Sdf.Box(0.17f, 0.24f, 0.83f, 0.4f, 0.04f), Mix(Card, Color.White, 0.2f), Ink);
        c.Fill(Sdf.Box(0.46f, 0.24f, 0.54f, 0.82f), Ruby);
        c.Fill(Sdf.Circle(0.42f, 0.2f, 0.06f).Outline(0.03f).Union(Sdf.Circle(0.58f, 0.2f, 0.06f).Outline(0.03f)), Ruby, Ink, 0.02f);
        // The lid's shadow on the body, painted last so it crosses the ribbon as well.
        c.Fill(Sdf.Box(0.22f, 0.4f, 0.78f, 0.46f), CardDark);
    }

    /// <summary>The picture of an equipment slot kind (1 weapon .. 6 necklace).</summary>
    public static IconKind SlotKind(int slot) => slot switch
    {
        1 => IconKind.Pistol,
        2 => IconKind.Shirt,
        3 => IconKind.Boots,
        4 => IconKind.Helmet,
        5 => IconKind.Ring,
        6 => IconKind.Necklace,
        _ => IconKind.Generic,
    };
}
