using System.Numerics;

namespace Liyuan.Game.Content.World;

/// <summary>
/// Where everything of the world is: the areas are square cells of one grid, laid in a route that winds outward from
/// home; neighbours along the route share an edge with an opening in its wall, other neighbours are walled off.
/// Map piece m holds the ground of areas 3m, 3m + 1 and 3m + 2.
/// </summary>
public static class WorldLayout
{
    /// <summary>Side of an area cell.</summary>
    public const float CellSize = 40f;

    /// <summary>Height of an area box (the player stands at y 0, well inside).</summary>
    public const float BoxHeight = 20f;

    /// <summary>Width of the opening between route neighbours.</summary>
    public const float OpeningWidth = 12f;

    public const float WallHeight = 3f;
    public const float WallThickness = 1.5f;

    /// <summary>Areas per map piece.</summary>
    public const int AreasPerPiece = 3;

    /// <summary>The player's first position, at the south edge of home.</summary>
    public static readonly Vector3 StartPosition = new(0f, 0f, -28f);

    /// <summary>Home: the home portal and the plain revive point.</summary>
    public static readonly Vector3 HomePosition = Vector3.Zero;

    /// <summary>The healing pool beside the start.</summary>
    public static readonly Vector3 PoolPosition = new(11f, 0f, -23f);
    public const float PoolRadius = 3f;

    // Grid cell (column, row) of each area, in route order. Home's cell is shifted south so that the start lies
    // inside it near its edge and the world origin lies inside it too.
    private static readonly (int X, int Z)[] Cells =
    [
        (0, 0), (0, 1), (1, 1), (1, 0), (2, 0), (2, 1), (2, 2), (1, 2), (0, 2), (-1, 2), (-1, 1), (-1, 0),
    ];

    private const float OriginZ = -12f;

    /// <summary>Number of areas.</summary>
    public static int AreaCount => Cells.Length;

    /// <summary>Number of map pieces.</summary>
    public static int PieceCount => (Cells.Length + AreasPerPiece - 1) / AreasPerPiece;

    /// <summary>Centre of area <paramref name="area"/> at ground level.</summary>
    public static Vector3 AreaCenter(int area)
    {
        var c = Cells[area];
        return new Vector3(c.X * CellSize, 0f, OriginZ + c.Z * CellSize);
    }

    /// <summary>Size of every area box.</summary>
    public static Vector3 AreaBoxSize => new(CellSize, BoxHeight, CellSize);

    /// <summary>Map piece holding the ground of an area.</summary>
    public static int PieceOf(int area) => area / AreasPerPiece;

    /// <summary>Asset key and object name of map piece <paramref name="piece"/> (ends in "_" and its number).</summary>
    public static string PieceName(int piece) => "Map_" + piece.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The area at a grid cell, or -1.</summary>
    public static int AreaAtCell(int x, int z)
    {
        for (var i = 0; i < Cells.Length; i++)
        {
            if (Cells[i].X == x && Cells[i].Z == z) return i;
        }
        return -1;
    }

    /// <summary>Grid cell of an area.</summary>
    public static (int X, int Z) CellOf(int area) => Cells[area];

    /// <summary>True when two areas follow each other on the route (their shared edge has an opening).</summary>
    public static bool AreRouteNeighbours(int a, int b) => Math.Abs(a - b) == 1;

    /// <summary>The wall segments: every cell edge, open in the middle between route neighbours.</summary>
    public static List<(Vector3 Center, Vector3 Size)> Walls()
    {
        var walls = new List<(Vector3, Vector3)>();
        for (var a = 0; a < Cells.Length; a++)
        {
            var (x, z) = Cells[a];
            var center = AreaCenter(a);
            var h = CellSize * 0.5f;
            // East and north edges of every cell; west and south only where no cell lies beyond (the outer border).
            Edge(walls, a, AreaAtCell(x + 1, z), center + new Vector3(h, 0, 0), alongX: false);
            Edge(walls, a, AreaAtCell(x, z + 1), center + new Vector3(0, 0, h), alongX: true);
            if (AreaAtCell(x - 1, z) < 0) Edge(walls, a, -1, center - new Vector3(h, 0, 0), alongX: false);
            if (AreaAtCell(x, z - 1) < 0) Edge(walls, a, -1, center - new Vector3(0, 0, h), alongX: true);
        }
        return walls;
    }

    /// <summary>Centre of the opening between route neighbours <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static Vector3 OpeningBetween(int a, int b) => (AreaCenter(a) + AreaCenter(b)) * 0.5f;

    private static void Edge(List<(Vector3, Vector3)> walls, int a, int beyond, Vector3 mid, bool alongX)
    {
        var y = WallHeight * 0.5f;
        var len = CellSize + WallThickness;
        if (beyond >= 0 && AreRouteNeighbours(a, beyond))
        {
            var piece = (len - OpeningWidth) * 0.5f;
            var shift = (OpeningWidth + piece) * 0.5f;
            for (var s = -1; s <= 1; s += 2)
            {
                var c = alongX ? mid + new Vector3(s * shift, y, 0) : mid + new Vector3(0, y, s * shift);
                walls.Add((c, alongX ? new Vector3(piece, WallHeight, WallThickness) : new Vector3(WallThickness, WallHeight, piece)));
            }
            return;
        }
        walls.Add((mid + new Vector3(0, y, 0), alongX ? new Vector3(len, WallHeight, WallThickness) : new Vector3(WallThickness, WallHeight, len)));
    }
}
