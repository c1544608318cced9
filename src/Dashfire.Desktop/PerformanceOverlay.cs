using Dashfire.Desktop.Rendering;
using Dashfire.Engine.Core;
using Dashfire.Engine.Diagnostics;
using Dashfire.Engine.Input;
using Raylib_cs;

namespace Dashfire.Desktop;

/// <summary>
/// F3's overlay for developers: a graph of the last 240 frame times against the 16.7 ms (60 fps)
/// and 6.9 ms (144 fps) lines, the median and 99th percentile, the scene's draw calls and
/// triangles, the live objects, colliders and particles, the bytes allocated in the last frame and
/// the GC counts. Hidden it costs one check a frame; shown it allocates nothing.
/// </summary>
internal sealed unsafe class PerformanceOverlay
{
    private const int Margin = 8;
    private const int Padding = 8;
    private const int FontSize = 16;
    private const int LineHeight = 20;
    private const int GraphHeight = 90;
    private const float GraphMilliseconds = 33.3f;
    private const int Width = PerformanceFigures.HistoryLength + (2 * Padding) + 140;

    private static readonly Color Backdrop = new(10, 16, 28, 200);
    private static readonly Color Bar = new(120, 220, 140, 255);
    private static readonly Color SlowBar = new(255, 120, 80, 255);
    private static readonly Color SixtyLine = new(255, 210, 0, 255);
    private static readonly Color FastLine = new(90, 200, 255, 255);

    private static ReadOnlySpan<byte> SixtyLabel => "16.7 ms\0"u8;

    private static ReadOnlySpan<byte> FastLabel => "6.9 ms\0"u8;

    private readonly PerformanceFigures _figures = new();
    private bool _shown;

    /// <summary>Call after the frame is drawn and before it is shown.</summary>
    public void Draw(World world, in FrameStatistics scene)
    {
        if (world.Input.WasPressedThisFrame(Key.F3))
        {
            _shown = !_shown;
            _figures.Clear();
        }

        if (!_shown)
        {
            return;
        }

        _figures.Add(world.Time.UnscaledDeltaTime, GC.GetAllocatedBytesForCurrentThread(), world, scene.DrawCalls, scene.Triangles);
        var height = (2 * Padding) + GraphHeight + Padding + (PerformanceFigures.LineCount * LineHeight);
        Raylib.DrawRectangle(Margin, Margin, Width, height, Backdrop);
        DrawGraph(Margin + Padding, Margin + Padding);
        var y = Margin + Padding + GraphHeight + Padding;
        for (var line = 0; line < PerformanceFigures.LineCount; line++)
        {
            Text(_figures.Line(line), Margin + Padding, y + (line * LineHeight), Color.White);
        }
    }

    private void DrawGraph(int left, int top)
    {
        var bottom = top + GraphHeight;
        var count = _figures.Count;
        for (var age = 0; age < count; age++)
        {
            var milliseconds = _figures.MillisecondsAgo(age);
            var bar = (int)MathF.Min(GraphHeight, milliseconds / GraphMilliseconds * GraphHeight);
            var x = left + PerformanceFigures.HistoryLength - 1 - age;
            Raylib.DrawLine(x, bottom, x, bottom - bar, milliseconds > 16.7f ? SlowBar : Bar);
        }

        MarkLine(left, bottom, 16.7f, SixtyLine, SixtyLabel);
        MarkLine(left, bottom, 6.9f, FastLine, FastLabel);
    }

    private static void MarkLine(int left, int bottom, float milliseconds, Color color, ReadOnlySpan<byte> label)
    {
        var y = bottom - (int)(milliseconds / GraphMilliseconds * GraphHeight);
        Raylib.DrawLine(left, y, left + PerformanceFigures.HistoryLength, y, color);
        Text(label, left + PerformanceFigures.HistoryLength + 6, y - (FontSize / 2), color);
    }

    // raylib's own text call takes a zero-terminated string; passing our bytes keeps the frame free of strings.
    private static void Text(ReadOnlySpan<byte> zeroTerminated, int x, int y, Color color)
    {
        fixed (byte* text = zeroTerminated)
        {
            Raylib.DrawText((sbyte*)text, x, y, FontSize, color);
        }
    }
}
