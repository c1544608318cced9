/*
 * Prints level reports as text columns. Row turns each report into strings, and Write measures the
 * widest cell of each column, headings included, before it pads and prints anything.
 */
using System.Globalization;
using Dashfire.Game;

namespace Dashfire.Desktop;

/// <summary>The level check's table: one row per level, columns lined up.</summary>
internal static class LevelTable
{
    /// <summary>
    /// The order must match the cells Row returns. The widths array has one place per heading, so a
    /// cell added to Row without a heading here would index past its end.
    /// </summary>
    private static readonly string[] Headings = ["level", "result", "game time", "designed", "coins", "health left", "fights", "falls"];

    public static void Write(TextWriter output, IReadOnlyList<LevelRunReport> reports)
    {
        var rows = new List<string[]> { Headings };
        // Headings are already the first row, so they are measured and padded like the reports.
        rows.AddRange(reports.Select(Row));
        var widths = new int[Headings.Length];
        foreach (var row in rows)
        {
            for (var i = 0; i < row.Length; i++)
            {
                widths[i] = Math.Max(widths[i], row[i].Length);
            }
        }

        foreach (var row in rows)
        {
            // Names and results read from the left, figures line up on the right.
            var cells = row.Select((cell, i) => i < 2 ? cell.PadRight(widths[i]) : cell.PadLeft(widths[i]));
            output.WriteLine(string.Join("  ", cells).TrimEnd());
        }
    }

    private static string[] Row(LevelRunReport report) =>
    [
        report.Level,
        ResultText(report.Result),
        Seconds(report.GameSeconds),
        Seconds(report.DesignedSeconds),
        report.Coins.ToString(CultureInfo.InvariantCulture),
        report.HealthLeft.ToString("0.#", CultureInfo.InvariantCulture),
        report.Fights.ToString(CultureInfo.InvariantCulture),
        report.Falls.ToString(CultureInfo.InvariantCulture),
    ];

    /// <summary>
    /// One decimal with a point whatever the machine's language: 75.26 becomes "75.3 s".
    /// </summary>
    private static string Seconds(double seconds) => string.Create(CultureInfo.InvariantCulture, $"{seconds:0.0} s");

    /// <summary>
    /// A result with no text here throws, so a new LevelRunResult value needs its own line.
    /// </summary>
    private static string ResultText(LevelRunResult result) => result switch
    {
        LevelRunResult.Won => "won",
        LevelRunResult.Survived => "survived",
        LevelRunResult.Lost => "lost",
        LevelRunResult.Fell => "fell",
        LevelRunResult.TooLong => "too long",
        LevelRunResult.Error => "error",
        LevelRunResult.NotLoaded => "not loaded",
        _ => throw new ArgumentOutOfRangeException(nameof(result), result, "Not a run result."),
    };
}
