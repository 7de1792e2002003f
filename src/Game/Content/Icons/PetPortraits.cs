/*
 * Maps a pet's picture name to one of six kinds and paints that kind's head from layered flat
 * shapes. KindOf produces the number that Draw switches on, so the two must agree on the
 * constants. Shapes come from Sdf and go to the canvas in back-to-front order, with Eyes shared by
 * the bunny, fox, turtle and deer. Coordinates are fractions of the picture, with y growing
 * downwards, so one drawing serves any pixel size. Only read-only colours are held between calls.
 */
using Liyuan.Engine.Core;
using static Liyuan.Game.Content.Icons.IconStyle;

namespace Liyuan.Game.Content.Icons;

/// <summary>
/// The pets' head pictures in the flat icon style, one per pet kind, with the colours of its model. The kind comes
/// from the words of the pet's picture name ("bunny", "fox", "turtle", "owl", "deer", "dragon").
/// </summary>
internal static class PetPortraits
{
    /// <summary>
    /// Kinds run from 0 without gaps and Count is one past the last, because KindOf wraps its
    /// fallback into that range. A new kind needs a word test in KindOf and a case in Draw, or it
    /// is painted as a dragon.
    /// </summary>
    public const int Bunny = 0, Fox = 1, Turtle = 2, Owl = 3, Deer = 4, Dragon = 5, Count = 6;

    /// <summary>The kind named by <paramref name="iconName"/>, else <paramref name="fallback"/> modulo the kinds.</summary>
    public static int KindOf(string iconName, int fallback)
    {
        var n = iconName.ToLowerInvariant();
        // Words match anywhere in the lowered name and the first hit wins, so the order decides a
        // name holding two of them: "fox_dragon" gives Fox.
        if (n.Contains("bunny") || n.Contains("rabbit")) return Bunny;
        if (n.Contains("fox")) return Fox;
        if (n.Contains("turtle")) return Turtle;
        if (n.Contains("owl")) return Owl;
        if (n.Contains("deer")) return Deer;
        if (n.Contains("dragon")) return Dragon;
        // The remainder keeps the sign of a negative fallback, so Count is added before the second
        // modulo: -1 gives -1, then 5, Dragon; 8 gives 2, Turtle.
        return ((fallback % Count) + Count) % Count;
    }

    /// <summary>
    /// Skin here hides the Skin imported from IconStyle, so the turtle gets this green and not the
    /// human tone. Beak also colours the dragon's eyes.
    /// </summary>
    private static readonly Color White = Color.FromHex("#F7F3EE"), Pink = Color.FromHex("#F4A6B8"), FoxOrange = Color.FromHex("#F08A3C"),
        ShellGreen = Color.FromHex("#5FAE5A"), ShellDark = Color.FromHex("#3C7A3A"), Skin = Color.FromHex("#C8D98A"),
        OwlBlue = Color.FromHex("#6C7FD8"), OwlLight = Color.FromHex("#B9C6FF"), Beak = Color.FromHex("#FFC940"),
        DeerBody = Color.FromHex("#BFE3F2"), Antler = Color.FromHex("#6FC7EA"), DragonRed = Color.FromHex("#E0483A"),
        DragonBelly = Color.FromHex("#FFB347"), Horn = Color.FromHex("#F4E3B0");

    public static void Draw(IconCanvas c, int kind)
    {
        switch (kind)
        {
            case Bunny:
                c.Fill(Sdf.Capsule(0.38f, 0.42f, 0.33f, 0.1f, 0.08f), White, Ink);
                c.Fill(Sdf.Capsule(0.62f, 0.42f, 0.67f, 0.1f, 0.08f), White, Ink);
                c.Fill(Sdf.Capsule(0.375f, 0.38f, 0.34f, 0.15f, 0.035f), Pink);
                c.Fill(Sdf.Capsule(0.625f, 0.38f, 0.66f, 0.15f, 0.035f), Pink);
                // The head's top is at 0.37, above the ears' lower ends, so painting it after them
                // hides where they join.
                c.Fill(Sdf.Circle(0.5f, 0.62f, 0.25f), White, Ink);
                Eyes(c, 0.41f, 0.59f, 0.58f, 0.04f);
                c.Fill(Sdf.Circle(0.5f, 0.68f, 0.035f), Pink);
                c.Fill(Sdf.Circle(0.33f, 0.7f, 0.05f), Mix(Pink, White, 0.4f));
                c.Fill(Sdf.Circle(0.67f, 0.7f, 0.05f), Mix(Pink, White, 0.4f));
                break;
            case Fox:
                c.Fill(Sdf.Polygon(0.22f, 0.5f, 0.26f, 0.12f, 0.48f, 0.36f), FoxOrange, Ink);
                c.Fill(Sdf.Polygon(0.78f, 0.5f, 0.74f, 0.12f, 0.52f, 0.36f), FoxOrange, Ink);
                c.Fill(Sdf.Polygon(0.28f, 0.42f, 0.29f, 0.22f, 0.41f, 0.36f), Ink);
                c.Fill(Sdf.Polygon(0.72f, 0.42f, 0.71f, 0.22f, 0.59f, 0.36f), Ink);
                c.Fill(Sdf.Circle(0.5f, 0.58f, 0.26f), FoxOrange, Ink);
                c.Fill(Sdf.Polygon(0.28f, 0.62f, 0.72f, 0.62f, 0.5f, 0.86f), White);
                Eyes(c, 0.4f, 0.6f, 0.55f, 0.04f);
                c.Fill(Sdf.Circle(0.5f, 0.78f, 0.04f), Ink);
                break;
            case Turtle:
                c.Fill(Sdf.Circle(0.5f, 0.3f, 0.15f), Skin, Ink);
                Eyes(c, 0.44f, 0.56f, 0.28f, 0.03f);
                // The circle spans y 0.36 to 1.0 and the box cuts it at 0.78, leaving a dome. The
                // circle comes first because an intersection takes its bounds from its first
                // shape, and the box is wider.
                c.Fill(Sdf.Circle(0.5f, 0.68f, 0.32f).Intersect(Sdf.Box(0f, 0.36f, 1f, 0.78f)), ShellGreen, Ink);
                // The rim spans 0.74 to 0.84 and so covers the dome's flat cut edge.
                c.Fill(Sdf.Box(0.16f, 0.74f, 0.84f, 0.84f, 0.04f), Mix(Skin, ShellGreen, 0.3f), Ink);
                c.Fill(Sdf.Polygon(0.5f, 0.44f, 0.6f, 0.5f, 0.6f, 0.62f, 0.5f, 0.68f, 0.4f, 0.62f, 0.4f, 0.5f), ShellDark);
                c.Fill(Sdf.Circle(0.27f, 0.62f, 0.05f), ShellDark);
                c.Fill(Sdf.Circle(0.73f, 0.62f, 0.05f), ShellDark);
                break;
            case Owl:
                c.Fill(Sdf.Polygon(0.24f, 0.4f, 0.28f, 0.14f, 0.44f, 0.3f), OwlBlue, Ink);
                c.Fill(Sdf.Polygon(0.76f, 0.4f, 0.72f, 0.14f, 0.56f, 0.3f), OwlBlue, Ink);
                c.Fill(Sdf.Circle(0.5f, 0.56f, 0.3f), OwlBlue, Ink);
                c.Fill(Sdf.Circle(0.5f, 0.72f, 0.16f), OwlLight);
                c.Fill(Sdf.Circle(0.39f, 0.5f, 0.1f), White, Ink);
                c.Fill(Sdf.Circle(0.61f, 0.5f, 0.1f), White, Ink);
                // Pupils sit 0.01 inwards and down from the centres of the white discs.
                c.Fill(Sdf.Circle(0.4f, 0.51f, 0.045f), Ink);
                c.Fill(Sdf.Circle(0.6f, 0.51f, 0.045f), Ink);
                c.Fill(Sdf.Polygon(0.45f, 0.6f, 0.55f, 0.6f, 0.5f, 0.7f), Beak, Ink);
                break;
            case Deer:
                // Joining stem and branch before filling gives one outline round both, with no ink
                // line across the fork.
                c.Fill(Sdf.Capsule(0.4f, 0.4f, 0.3f, 0.12f, 0.035f).Union(Sdf.Capsule(0.34f, 0.24f, 0.2f, 0.2f, 0.03f)), Antler, Ink);
                c.Fill(Sdf.Capsule(0.6f, 0.4f, 0.7f, 0.12f, 0.035f).Union(Sdf.Capsule(0.66f, 0.24f, 0.8f, 0.2f, 0.03f)), Antler, Ink);
                // Opposite angles mirror the ears; each outer end hangs about 0.03 below its
                // centre.
                c.Fill(Sdf.TurnedBox(0.26f, 0.47f, 0.1f, 0.05f, -20f, 0.04f), DeerBody, Ink);
                c.Fill(Sdf.TurnedBox(0.74f, 0.47f, 0.1f, 0.05f, 20f, 0.04f), DeerBody, Ink);
                c.Fill(Sdf.Circle(0.5f, 0.6f, 0.22f).Union(Sdf.Circle(0.5f, 0.76f, 0.12f)), DeerBody, Ink);
                Eyes(c, 0.42f, 0.58f, 0.58f, 0.035f);
                c.Fill(Sdf.Circle(0.5f, 0.8f, 0.045f), Ink);
                c.Fill(Sdf.Circle(0.5f, 0.45f, 0.035f), White);
                break;
            // Takes Dragon and also any number outside the known kinds, so a picture is drawn for
            // every value.
            default:
                c.Fill(Sdf.Polygon(0.32f, 0.42f, 0.22f, 0.12f, 0.42f, 0.36f), Horn, Ink);
                c.Fill(Sdf.Polygon(0.68f, 0.42f, 0.78f, 0.12f, 0.58f, 0.36f), Horn, Ink);
                c.Fill(Sdf.Circle(0.5f, 0.56f, 0.25f), DragonRed, Ink);
                // Filled apart from the head, unlike the deer's muzzle, so the snout keeps its own
                // outline across the face.
                c.Fill(Sdf.Box(0.34f, 0.62f, 0.66f, 0.86f, 0.1f), DragonRed, Ink);
                c.Fill(Sdf.Box(0.4f, 0.7f, 0.6f, 0.84f, 0.06f), DragonBelly);
                c.Fill(Sdf.Circle(0.4f, 0.52f, 0.055f), Beak, Ink);
                c.Fill(Sdf.Circle(0.6f, 0.52f, 0.055f), Beak, Ink);
                c.Fill(Sdf.Box(0.39f, 0.49f, 0.41f, 0.55f), Ink);
                c.Fill(Sdf.Box(0.59f, 0.49f, 0.61f, 0.55f), Ink);
                c.Fill(Sdf.Circle(0.44f, 0.76f, 0.02f), Ink);
                c.Fill(Sdf.Circle(0.56f, 0.76f, 0.02f), Ink);
                break;
        }
    }

    /// <summary>
    /// Both highlights shift right and up, not mirrored, as if lit from one side. With r = 0.04 the
    /// shift is 0.012 and 0.014 and the highlight radius 0.014, which stays within the dark disc.
    /// </summary>
    private static void Eyes(IconCanvas c, float lx, float rx, float y, float r)
    {
        c.Fill(Sdf.Circle(lx, y, r), Ink);
        c.Fill(Sdf.Circle(rx, y, r), Ink);
        c.Fill(Sdf.Circle(lx + (r * 0.3f), y - (r * 0.35f), r * 0.35f), Color.White);
        c.Fill(Sdf.Circle(rx + (r * 0.3f), y - (r * 0.35f), r * 0.35f), Color.White);
    }
}
