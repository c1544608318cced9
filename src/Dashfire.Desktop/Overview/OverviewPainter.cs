using System.Numerics;
using Dashfire.Game;
using Raylib_cs;

namespace Dashfire.Desktop.Overview;

/// <summary>
/// Draws a level map as a PNG, on the CPU with raylib's image functions (no window needed): water,
/// the decks, chunk seams with their names, every thing on the track in its role's colour, and the
/// bot's path over it, shaded by height (on the deck, jumping, flying).
/// </summary>
internal sealed class OverviewPainter
{
    private static readonly Color Water = new(28, 58, 96, 255);
    private static readonly Color ColumnShade = new(22, 48, 82, 255);
    private static readonly Color Deck = new(244, 236, 221, 255);
    private static readonly Color Seam = new(120, 150, 190, 255);
    private static readonly Color Label = new(230, 240, 255, 255);
    private static readonly Color PathOnDeck = new(255, 122, 26, 255);
    private static readonly Color PathJumping = new(255, 214, 64, 255);
    private static readonly Color PathFlying = new(255, 255, 255, 255);
    private static readonly Color Failure = new(255, 40, 40, 255);

    private static readonly Color LabelBacking = new(14, 30, 54, 220);

    private readonly OverviewText? _labels;
    private readonly OverviewText? _title;

    /// <param name="labels">The chunk names' text, or null to leave them out.</param>
    /// <param name="title">The title's text, or null to leave it out.</param>
    public OverviewPainter(OverviewText? labels, OverviewText? title)
    {
        _labels = labels;
        _title = title;
    }

    /// <summary>The colour a kind of thing is marked in: boosts cyan, danger red-orange, coins gold.</summary>
    public static Color ColorOf(ThingKind kind) => kind switch
    {
        ThingKind.JumpTrampoline => new Color(62, 214, 240, 255),
        ThingKind.FlightTrampoline => new Color(120, 110, 255, 255),
        ThingKind.FlightEnd => new Color(190, 170, 255, 255),
        ThingKind.SpeedZone => new Color(60, 240, 170, 255),
        ThingKind.Stone => new Color(255, 90, 54, 255),
        ThingKind.Coin => new Color(255, 194, 26, 255),
        ThingKind.FightTrigger => new Color(230, 40, 90, 255),
        ThingKind.Portal => new Color(255, 80, 220, 255),
        ThingKind.Enemy => new Color(200, 30, 60, 255),
        ThingKind.EnemyMissile => new Color(255, 90, 54, 255),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a kind of thing."),
    };

    /// <summary>
    /// Paints <paramref name="map"/> and writes it to <paramref name="path"/>; a run that failed has
    /// its last point ringed. False when the file could not be written.
    /// </summary>
    public bool Paint(LevelMap map, string title, string path, bool failed)
    {
        var startZ = map.Chunks.Count > 0 ? map.Chunks.Min(static c => c.StartZ) : 0f;
        var endZ = Math.Max(map.Chunks.Count > 0 ? map.Chunks.Max(static c => c.EndZ) : 1f, map.Path.Count > 0 ? map.Path.Max(static p => p.Z) : 1f);
        var layout = new OverviewLayout(startZ, endZ);
        var image = Raylib.GenImageColor(layout.Width, OverviewLayout.Height, Water);
        try
        {
            for (var column = 0; column < layout.Columns; column++)
            {
                var top = layout.ToPicture(-OverviewLayout.HalfWidthShown, startZ + ((column + 1) * OverviewLayout.ColumnLength), column);
                Raylib.ImageDrawRectangle(ref image, (int)top.X, (int)top.Y, OverviewLayout.ColumnWidth, OverviewLayout.ColumnHeight, ColumnShade);
            }

            foreach (var deck in map.Decks)
            {
                FillSpan(ref image, layout, deck.MinX, deck.MaxX, deck.MinZ, deck.MaxZ, Deck);
            }

            foreach (var chunk in map.Chunks)
            {
                var at = layout.ToPicture(-OverviewLayout.HalfWidthShown, chunk.StartZ);
                Raylib.ImageDrawLine(ref image, (int)at.X, (int)at.Y, (int)at.X + OverviewLayout.ColumnWidth, (int)at.Y, Seam);
            }

            foreach (var thing in map.Things.Where(static t => t.Kind != ThingKind.Coin))
            {
                FillSpan(ref image, layout, thing.MinX, thing.MaxX, thing.MinZ, Math.Max(thing.MaxZ, thing.MinZ + 0.8f), ColorOf(thing.Kind));
            }

            foreach (var coin in map.Things.Where(static t => t.Kind == ThingKind.Coin))
            {
                var at = layout.ToPicture(coin.CenterX, coin.CenterZ);
                Raylib.ImageDrawCircle(ref image, (int)at.X, (int)at.Y, 3, ColorOf(ThingKind.Coin));
            }

            DrawPath(ref image, layout, map);
            if (failed && map.Path.Count > 0)
            {
                var end = layout.ToPicture(map.Path[^1].X, map.Path[^1].Z);
                Raylib.ImageDrawCircleLines(ref image, (int)end.X, (int)end.Y, 9, Failure);
                Raylib.ImageDrawCircleLines(ref image, (int)end.X, (int)end.Y, 10, Failure);
            }

            // Names go last, on a dark backing, so neither decks nor the path hide them.
            foreach (var chunk in map.Chunks)
            {
                var at = layout.ToPicture(-OverviewLayout.HalfWidthShown, chunk.StartZ);
                _labels?.DrawOnBacking(ref image, chunk.Name, new Vector2(at.X + 2f, at.Y - 16f), LabelBacking, Label);
            }

            _title?.Draw(ref image, title, new Vector2(OverviewLayout.Margin, OverviewLayout.Margin), Label);
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // A span of the track that may cross from one column into the next is drawn in each.
    private static void FillSpan(ref Image image, OverviewLayout layout, float minX, float maxX, float minZ, float maxZ, Color color)
    {
        for (var column = layout.ColumnOf(minZ); column <= layout.ColumnOf(maxZ); column++)
        {
            var columnStart = layout.ToPicture(0f, minZ, column);
            var low = layout.ToPicture(Math.Max(minX, -OverviewLayout.HalfWidthShown), minZ, column);
            var high = layout.ToPicture(Math.Min(maxX, OverviewLayout.HalfWidthShown), maxZ, column);
            var bottom = Math.Min(low.Y, OverviewLayout.Margin + OverviewLayout.TitleHeight + OverviewLayout.ColumnHeight);
            var top = Math.Max(high.Y, OverviewLayout.Margin + OverviewLayout.TitleHeight);
            if (bottom > top && high.X > low.X && columnStart.Y >= 0f)
            {
                Raylib.ImageDrawRectangle(ref image, (int)low.X, (int)top, Math.Max(1, (int)(high.X - low.X)), Math.Max(1, (int)(bottom - top)), color);
            }
        }
    }

    private static void DrawPath(ref Image image, OverviewLayout layout, LevelMap map)
    {
        var path = map.Path;
        var ground = path.Count > 0 ? path[0].Y : 0f;
        for (var i = 1; i < path.Count; i++)
        {
            var from = path[i - 1];
            var to = path[i];
            var column = layout.ColumnOf(from.Z);
            if (column != layout.ColumnOf(to.Z))
            {
                continue;
            }

            var height = to.Y - ground;
            var color = height > GlobalVariables.FlightHeight * 0.6f ? PathFlying : height > 0.3f ? PathJumping : PathOnDeck;
            Raylib.ImageDrawLineEx(ref image, layout.ToPicture(from.X, from.Z, column), layout.ToPicture(to.X, to.Z, column), 3, color);
        }
    }
}
