/*
 * Draws a button icon from its name by composing signed distance shapes (functions of x and y that
 * go negative inside the shape) and filling the result once. Paint is the way in: it asks Glyph
 * for the shape, which combines primitives from Shapes with the local helpers, then rasterises it
 * on a fresh canvas. Nothing is cached and no state changes between calls, so they can come in any
 * order, and each one repeats the whole drawing.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static MoonLeap.Game.Shapes;

namespace MoonLeap.Game;

/// <summary>White glyphs on transparent for the buttons, 64 pixels square, so a button can tint them.</summary>
internal static class IconPainter
{
    /// <summary>
    /// The glyph coordinates are plain pixel numbers laid out round a centre of (32, 32) and do not
    /// scale with this value. Raising it alone would leave the icons at their present size in the
    /// top left of a larger canvas.
    /// </summary>
    public const int Size = 64;

    /// <summary>
    /// Must match the cases in Glyph by hand, since nothing checks one against the other: a name
    /// listed here without a case throws when painted. The match is case-sensitive, as in
    /// "soundOff".
    /// </summary>
    public static readonly string[] Names =
    {
        "pause", "play", "restart", "home", "shield", "coin", "lock", "video", "sound", "soundOff",
        "music", "musicOff", "shop", "star", "back", "next", "prev", "touch", "tilt", "levels",
        "close", "heart", "trophy", "gear", "info",
    };

    public static ArtCanvas Paint(string name)
    {
        // Resolved before the canvas is made, so an unknown or null name throws ArgumentException
        // without allocating a picture.
        var shape = Glyph(name);
        var canvas = new ArtCanvas(Size, Size);
        canvas.Fill(shape, new Vector4(1f, 1f, 1f, 1f));
        return canvas;
    }

    /// <summary>
    /// The box spans x 8 to 20 and the cone starts at x 14 with the same top and bottom (24 and
    /// 40), so the overlap leaves no seam. The cone's mouth at x 33 is also the centre of the arcs
    /// that "sound" adds.
    /// </summary>
    private static Sdf Speaker() => Union(
        RoundRect(14f, 32f, 6f, 8f, 1.5f),
        Polygon(14f, 24f, 22f, 24f, 33f, 13f, 33f, 51f, 22f, 40f, 14f, 40f));

    /// <summary>
    /// The second head and stem sit 24 pixels right of the first and 5 higher. Each stem ends on
    /// its head's centre row and starts inside the slanted beam, so moving one part means moving
    /// those it joins.
    /// </summary>
    private static Sdf Note() => Union(
        Rotate(Ellipse(20f, 47f, 8f, 6f), 20f, 47f, -0.4f),
        Rotate(Ellipse(44f, 42f, 8f, 6f), 44f, 42f, -0.4f),
        Rect(25f, 16f, 29.5f, 47f),
        Rect(49f, 11f, 53.5f, 42f),
        Polygon(25f, 16f, 53.5f, 9f, 53.5f, 17f, 25f, 24f));

    /// <summary>
    /// Y grows downward, so angles run clockwise from the right: the lock's shackle, from PI to
    /// Tau, is the upper half circle. The fill is one flat white, so inner detail shows only where
    /// Subtract cuts a hole. "musicOff" first cuts a 10 wide line from the note, then lays a 4.5
    /// wide stroke in it, which keeps the stroke apart from the note.
    /// </summary>
    private static Sdf Glyph(string name) => name switch
    {
        "pause" => Union(RoundRect(23f, 32f, 5.5f, 17f, 2.5f), RoundRect(41f, 32f, 5.5f, 17f, 2.5f)),
        "play" => Rounded(Polygon(22f, 14f, 22f, 50f, 51f, 32f), 2.5f),
        "restart" => Union(
            Arc(32f, 33f, 17f, 7f, -0.9f, MathF.PI * 1.4f),
            Polygon(36f, 8f, 50f, 17.5f, 36f, 26f)),
        "home" => Subtract(
            Union(Rounded(Polygon(32f, 8f, 58f, 31f, 6f, 31f), 2f), RoundRect(32f, 41f, 17f, 15f, 3f)),
            RoundRect(32f, 48f, 5.5f, 9f, 2f)),
        "shield" => Subtract(
            Rounded(Polygon(32f, 7f, 52f, 14f, 50f, 34f, 32f, 57f, 14f, 34f, 12f, 14f), 2f),
            Outline(Polygon(32f, 15f, 44f, 19.5f, 43f, 33f, 32f, 48f, 21f, 33f, 20f, 19.5f), 3f)),
        "coin" => Union(Ring(32f, 32f, 22.5f, 6f), Rounded(Star(32f, 33f, 13f, 5.5f, 5), 1f)),
        "lock" => Subtract(
            Union(RoundRect(32f, 41f, 17f, 14f, 4f), Arc(32f, 27f, 11f, 6f, MathF.PI, MathF.Tau), Rect(18f, 26f, 24f, 32f), Rect(40f, 26f, 46f, 32f)),
            Union(Circle(32f, 38f, 4f), RoundRect(32f, 44f, 2f, 5f, 1f))),
        "video" => Union(RoundRect(25f, 32f, 18f, 14f, 4f), Rounded(Polygon(45f, 32f, 57f, 22f, 57f, 42f), 1.5f)),
        "sound" => Union(
            Speaker(),
            Arc(33f, 32f, 10f, 4.5f, -0.8f, 0.8f),
            Arc(33f, 32f, 19f, 4.5f, -0.8f, 0.8f)),
        "soundOff" => Union(Speaker(), Line(40f, 24f, 55f, 40f, 5f), Line(55f, 24f, 40f, 40f, 5f)),
        "music" => Note(),
        "musicOff" => Union(
            Subtract(Note(), Line(10f, 8f, 56f, 56f, 10f)),
            Line(12f, 10f, 54f, 54f, 4.5f)),
        "shop" => Subtract(
            Union(Rounded(Polygon(11f, 24f, 53f, 24f, 50f, 55f, 14f, 55f), 2.5f), Arc(32f, 24f, 10f, 4.5f, MathF.PI, MathF.Tau)),
            Union(Circle(22f, 32f, 2.5f), Circle(42f, 32f, 2.5f))),
        "star" => Rounded(Star(32f, 34f, 26f, 11f, 5), 2f),
        "back" => Union(
            Polygon(8f, 24f, 25f, 9f, 25f, 39f),
            Arc(32f, 37f, 16f, 7f, -MathF.PI / 2f, MathF.PI / 2f),
            Line(22f, 21f, 32f, 21f, 7f),
            Line(32f, 53f, 22f, 53f, 7f)),
        "next" => Polyline(8f, 24f, 12f, 44f, 32f, 24f, 52f),
        "prev" => Polyline(8f, 40f, 12f, 20f, 32f, 40f, 52f),
        "touch" => Union(
            Line(27f, 17f, 27f, 40f, 10f),
            RoundRect(35f, 48f, 13f, 11f, 7f),
            Line(36.5f, 33f, 36.5f, 42f, 8.5f),
            Line(44.5f, 36f, 44.5f, 44f, 7.5f),
            Line(23f, 49f, 14f, 40f, 8f),
            Arc(27f, 16f, 13f, 3f, MathF.PI * 1.12f, MathF.PI * 1.88f)),
        "tilt" => Union(
            Rotate(Subtract(RoundRect(32f, 32f, 11f, 19f, 4f), RoundRect(32f, 30f, 7f, 13f, 1.5f)), 32f, 32f, 0.35f),
            Arc(32f, 32f, 27f, 4f, MathF.PI * 0.8f, MathF.PI * 1.05f),
            Arc(32f, 32f, 27f, 4f, MathF.PI * -0.2f, MathF.PI * 0.05f),
            Polygon(6f, 40f, 14f, 44f, 4f, 50f),
            Polygon(58f, 24f, 50f, 20f, 60f, 14f)),
        "levels" => Union(Grid()),
        "close" => Union(Line(16f, 16f, 48f, 48f, 8f), Line(48f, 16f, 16f, 48f, 8f)),
        "heart" => Union(Circle(22.5f, 25f, 12f), Circle(41.5f, 25f, 12f), Polygon(11.5f, 30f, 52.5f, 30f, 32f, 53f)),
        "trophy" => Union(
            Union(Rect(17f, 9f, 47f, 14f), Intersect(Circle(32f, 14f, 15f), Rect(17f, 14f, 47f, 32f))),
            Arc(16f, 20f, 6.5f, 3.5f, MathF.PI * 0.5f, MathF.PI * 1.5f),
            Arc(48f, 20f, 6.5f, 3.5f, -MathF.PI * 0.5f, MathF.PI * 0.5f),
            Rect(29f, 28f, 35f, 44f),
            RoundRect(32f, 46f, 9f, 3f, 1f),
            RoundRect(32f, 53f, 14f, 4f, 1.5f)),
        "gear" => Subtract(Union(Teeth()), Circle(32f, 32f, 8f)),
        "info" => Union(Ring(32f, 32f, 24f, 5f), Circle(32f, 20f, 4.5f), RoundRect(32f, 40f, 4.5f, 11f, 2f)),
        _ => throw new ArgumentException($"There is no icon called \"{name}\".", nameof(name)),
    };

    // A wheel of 18 with eight teeth.
    private static Sdf[] Teeth()
    {
        var parts = new Sdf[9];
        // Slot 0 holds the wheel, which is why the teeth are stored from i + 1 and the array has
        // nine places.
        parts[0] = Circle(32f, 32f, 18f);
        for (var i = 0; i < 8; i++)
        {
            // The upright tooth spans y 4 to 18 while the wheel's top is at 14, so its foot is
            // sunk 4 pixels and no gap opens at the curved rim. Each step turns it 45 degrees
            // about the wheel's centre.
            parts[i + 1] = Rotate(RoundRect(32f, 11f, 5.5f, 7f, 2f), 32f, 32f, i * MathF.PI / 4f);
        }

        return parts;
    }

    private static Sdf[] Grid()
    {
        var cells = new Sdf[9];
        for (var i = 0; i < 9; i++)
        {
            // The remainder picks the column and the whole division the row: i = 5 gives column 2,
            // row 1, centred at (50, 32). Cells are 13 wide at a pitch of 18, leaving gaps of 5
            // and an equal margin of 7.5 on all sides.
            cells[i] = RoundRect(14f + (i % 3) * 18f, 14f + (i / 3) * 18f, 6.5f, 6.5f, 2f);
        }

        return cells;
    }

    /// <summary>Softens a shape's corners by r (the shape grows by r, so draw it r smaller).</summary>
    private static Sdf Rounded(Sdf shape, float r) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => shape(x, y) - r;
}
