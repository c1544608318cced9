using System.Numerics;

namespace Dashfire.Desktop.Overview;

/// <summary>
/// Where a point of the track lands on the overview picture: the run goes up the picture in
/// columns of <see cref="ColumnLength"/> units, left to right, the track's width drawn wider than
/// its length so lanes read.
/// </summary>
internal sealed class OverviewLayout
{
    public const float ColumnLength = 240f;
    public const float PixelsPerUnitAcross = 9f;
    public const float PixelsPerUnitAlong = 3f;
    public const float HalfWidthShown = 7f;
    public const int Margin = 24;
    public const int ColumnGap = 28;
    public const int TitleHeight = 40;

    // Room for the title line even when the track fits one column.
    private const int LeastWidth = 560;

    private readonly float _startZ;

    public OverviewLayout(float startZ, float endZ)
    {
        _startZ = startZ;
        Columns = Math.Max(1, (int)MathF.Ceiling((endZ - startZ) / ColumnLength));
    }

    public int Columns { get; }

    public static int ColumnWidth => (int)(HalfWidthShown * 2f * PixelsPerUnitAcross);

    public static int ColumnHeight => (int)(ColumnLength * PixelsPerUnitAlong);

    public int Width => Math.Max(LeastWidth, (Margin * 2) + (Columns * ColumnWidth) + ((Columns - 1) * ColumnGap));

    public static int Height => (Margin * 2) + TitleHeight + ColumnHeight;

    /// <summary>The column a Z falls in.</summary>
    public int ColumnOf(float z) => Math.Clamp((int)((z - _startZ) / ColumnLength), 0, Columns - 1);

    /// <summary>The picture point of (<paramref name="x"/>, <paramref name="z"/>), in the column <paramref name="column"/>.</summary>
    public Vector2 ToPicture(float x, float z, int column)
    {
        var along = z - _startZ - (column * ColumnLength);
        var left = Margin + (column * (ColumnWidth + ColumnGap));
        return new Vector2(
            left + ((x + HalfWidthShown) * PixelsPerUnitAcross),
            Margin + TitleHeight + ColumnHeight - (along * PixelsPerUnitAlong));
    }

    /// <summary>The picture point of (<paramref name="x"/>, <paramref name="z"/>) in its own column.</summary>
    public Vector2 ToPicture(float x, float z) => ToPicture(x, z, ColumnOf(z));
}
