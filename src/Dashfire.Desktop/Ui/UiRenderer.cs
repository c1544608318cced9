/*
 * The constructor starts rasterising the fonts on worker threads, and the first Draw waits for
 * them and uploads them, so Draw belongs on the thread that owns raylib's window. Each Draw then
 * repaints everything from the world's current state, with later calls covering earlier ones. A
 * canvas is walked recursively: DrawChildren visits the objects, DrawGraphics picks out their
 * images and labels, and DrawImage and DrawLabel turn layout units into pixels. Between frames
 * only the fonts and the state of the haptics flash are kept.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Services;
using Dashfire.Engine.UI;
using Raylib_cs;
using EngineImage = Dashfire.Engine.UI.Image;
using Transform = Dashfire.Engine.Core.Transform;

namespace Dashfire.Desktop.Ui;

/// <summary>
/// Draws the interface after the 3-D pass: the world-space bars, then every enabled canvas in
/// sort order (each in hierarchy order: a parent, then its children, later siblings on top), then
/// the full-window overlays, then a small haptics flash. Fonts load on the first frame, once the
/// window's drawing context exists.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private const double HapticFlashSeconds = 0.18;

    private readonly SpritePainter _sprites = new();
    private readonly UiFonts.Rasterised _rasterisedFonts;
    /// <summary>
    /// Null until the first Draw, which fills it before any label is reached; DrawLabel relies on
    /// that order.
    /// </summary>
    private UiFonts? _fonts;
    /// <summary>
    /// The play count at the last frame; a difference from the world's count means a new pulse.
    /// </summary>
    private int _hapticsSeen;
    /// <summary>
    /// A moment on the world's real-time clock, in seconds; the flash shows while the clock is
    /// before it.
    /// </summary>
    private double _hapticFlashUntil;

    private static readonly Color FocusRingColor = new(255, 212, 0, 255);

    private readonly StartupTimeline _timeline;

    public UiRenderer(GameContent content, StartupTimeline timeline)
    {
        _timeline = timeline;
        _rasterisedFonts = UiFonts.StartRasterising(content);
    }

    public void Draw(World world)
    {
        if (_fonts is null)
        {
            // Load would block on these tasks anyway; waiting here first lets the timeline
            // separate rasterising from uploading. An exception on a worker surfaces here as an
            // AggregateException.
            _rasterisedFonts.Regular.Wait();
            _rasterisedFonts.Bold.Wait();
            _timeline.Mark("first frame: fonts rasterised");
            // Load frees the atlases in main memory once uploaded, so it must run only once for
            // these faces; the null check sees to that.
            _fonts = UiFonts.Load(world.Log, _rasterisedFonts);
            _timeline.Mark("first frame: fonts uploaded");
        }

        var ui = world.Ui;
        var screen = ui.ScreenSize;

        DrawWorldBars(world, screen);
        var canvases = ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // The fit is worked out once per canvas and passed down the whole tree. Drawing starts
            // at the canvas's children, so a graphic on the canvas object itself is not drawn.
            DrawChildren(canvas.Transform, canvas.Fit(screen), world.Log);
        }

        // After the canvases, so none of them hides the ring, but before the overlays, so they
        // cover it too.
        DrawFocusRing(ui.Navigation);
        var overlays = ui.Overlays;
        for (var i = 0; i < overlays.Count; i++)
        {
            var color = Ui.Draw.ToRaylib(overlays[i].DrawColor);
            if (color.A > 0)
            {
                // Rounded up, so a fractional screen size leaves no uncovered strip at the right
                // or bottom edge.
                Raylib.DrawRectangle(0, 0, (int)MathF.Ceiling(screen.X), (int)MathF.Ceiling(screen.Y), color);
            }
        }

        DrawHapticFlash(world, screen);
    }

    /// <summary>
    /// Unloading a font releases its texture, so this must run while the window's drawing context
    /// still exists.
    /// </summary>
    public void Dispose() => _fonts?.Dispose();

    // Keyboard and pad players see which button Enter presses: a thick ring just outside it.
    private static void DrawFocusRing(UiNavigation navigation)
    {
        if (!navigation.RingVisible || navigation.Focused is not { } button)
        {
            return;
        }

        var area = UiNavigation.ScreenRectOf(button);
        // The gap is 6% of the button's height but at least 4 pixels: a height of 100 gives 6, a
        // height of 50 gives 4.
        var grow = MathF.Max(4f, area.Height * 0.06f);
        var ring = new Rectangle(area.X - grow, area.Y - grow, area.Width + (2f * grow), area.Height + (2f * grow));
        // The game's buttons are pills and circles: fully rounded fits them all.
        Raylib.DrawRectangleRoundedLinesEx(ring, 1f, 12, grow * 0.9f, FocusRingColor);
    }

    private void DrawChildren(Transform node, CanvasFit fit, Log log)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i).GameObject;
            // Skipping an object here skips its whole subtree as well.
            if (!child.ActiveInHierarchy || child.IsDestroyed)
            {
                continue;
            }

            DrawGraphics(child, fit, log);
            DrawChildren(child.Transform, fit, log);
        }
    }

    private void DrawGraphics(GameObject node, CanvasFit fit, Log log)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // A disabled graphic, or one without a rectangle, is passed over alone; the object's
            // children are still visited by DrawChildren.
            if (components[i] is not UiGraphic { IsActiveAndEnabled: true } graphic || graphic.Rect is not { } rect)
            {
                continue;
            }

            var screenRect = rect.GetScreenRect(fit);
            if (graphic is EngineImage image)
            {
                DrawImage(image, rect, screenRect, fit.Scale, log);
            }
            else if (graphic is Label label)
            {
                DrawLabel(label, rect, screenRect, fit.Scale);
            }
        }
    }

    private void DrawImage(EngineImage image, UiRect rect, ScreenRect area, float scale, Log log)
    {
        var color = image.DrawColor;
        if (color.A <= 0f || area.Width <= 0f || area.Height <= 0f)
        {
            return;
        }

        // Only the scale is wanted here, as the area is already in pixels. The corner radius takes
        // the smaller axis, so uneven scaling does not over-round it: radius 10, canvas scale 2
        // and chain scale (1, 0.5) give 10 pixels.
        _ = rect.GetCanvasRect(out var chainScale);
        var radius = image.CornerRadius * scale * MathF.Min(chainScale.X, chainScale.Y);
        // A vertical fill keeps its bottom edge: height 100 at 0.25 starts 75 lower and is 25
        // tall. An amount of zero ends the method below, for sprites too.
        var (x, y, width, height) = FillArea(image, area);
        if (width <= 0f || height <= 0f)
        {
            return;
        }

        if (image.HasSprite)
        {
            // A sprite uses the whole area, not the filled part: in 200 × 80 it is an 80-pixel
            // square in the middle.
            var size = MathF.Min(area.Width, area.Height);
            _sprites.Paint(image.Sprite, area.Center, size, Ui.Draw.ToRaylib(color), log);
            return;
        }

        // The lip is the button's visible lower edge, and pressing uses it up: depth 8, press
        // offset 5 and scale 2 leave 6 pixels. It is drawn before the face, so only the strip
        // below the face shows.
        var lip = (image.EdgeDepth - rect.PressOffset) * scale * chainScale.Y;
        if (lip > 0.5f)
        {
            Ui.Draw.RoundedRect(x, y + lip, width, height, radius, Ui.Draw.ToRaylib(Ui.Draw.Shade(color, 0.68f)));
        }

        Ui.Draw.RoundedRect(x, y, width, height, radius, Ui.Draw.ToRaylib(color));
    }

    // A filled bar shrinks towards its origin edge, keeping its rounded ends.
    private static (float X, float Y, float Width, float Height) FillArea(EngineImage image, ScreenRect area) => image.Fill switch
    {
        ImageFill.Horizontal => (area.X, area.Y, area.Width * image.FillAmount, area.Height),
        ImageFill.Vertical => (area.X, area.Y + (area.Height * (1f - image.FillAmount)), area.Width, area.Height * image.FillAmount),
        _ => (area.X, area.Y, area.Width, area.Height),
    };

    private void DrawLabel(Label label, UiRect rect, ScreenRect area, float scale)
    {
        var color = label.DrawColor;
        var text = label.TextUtf8;
        // Raylib reads the text up to a zero byte, so a single byte is no more than the
        // terminator.
        if (color.A <= 0f || text.Length <= 1)
        {
            return;
        }

        _ = rect.GetCanvasRect(out var chainScale);
        var font = label.Bold ? _fonts!.Bold : _fonts!.Regular;
        var size = label.FontSize * scale * chainScale.Y;
        if (size < 1f)
        {
            return;
        }

        // Pinned, so the garbage collector cannot move the bytes while raylib reads them.
        fixed (byte* bytes = text)
        {
            // The spacing of 0 must match the DrawTextEx calls below, or centred and right-aligned
            // text would be misplaced.
            var measured = Raylib.MeasureTextEx(font, (sbyte*)bytes, size, 0f);
            var x = label.HorizontalAlignment switch
            {
                HorizontalAlignment.Left => area.X,
                HorizontalAlignment.Right => area.X + area.Width - measured.X,
                _ => area.X + ((area.Width - measured.X) * 0.5f),
            };
            var y = label.VerticalAlignment switch
            {
                VerticalAlignment.Top => area.Y,
                VerticalAlignment.Bottom => area.Y + area.Height - measured.Y,
                _ => area.Y + ((area.Height - measured.Y) * 0.5f),
            };
            // Whole pixels keep the glyphs from being smeared between neighbouring pixels.
            var position = new Vector2(MathF.Round(x), MathF.Round(y));
            if (label.ShadowColor.A > 0f)
            {
                // Multiplying the alphas fades the shadow along with its text: 0.5 on text at 0.4
                // gives 0.2.
                var shadow = label.ShadowColor.WithAlpha(label.ShadowColor.A * color.A);
                Raylib.DrawTextEx(font, (sbyte*)bytes, position + new Vector2(0f, MathF.Max(1f, size * 0.06f)), size, 0f, Ui.Draw.ToRaylib(shadow));
            }

            Raylib.DrawTextEx(font, (sbyte*)bytes, position, size, 0f, Ui.Draw.ToRaylib(color));
        }
    }

    private static void DrawWorldBars(World world, Vector2 screen)
    {
        var bars = world.Ui.WorldBars;
        var camera = world.Cameras.Output;
        for (var i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            if (!bar.TryGetScreenRect(camera, screen, out var rect))
            {
                continue;
            }

            var radius = rect.Height * 0.5f;
            Ui.Draw.RoundedRect(rect.X, rect.Y, rect.Width, rect.Height, radius, Ui.Draw.ToRaylib(bar.BackgroundColor));
            // With height 20 and width 100 the inset is 3.2, and a half-full bar gets an inner
            // width of 46.8. The fill keeps its left edge, and at zero RoundedRect draws nothing.
            var inset = MathF.Max(1f, rect.Height * 0.16f);
            var innerWidth = (rect.Width - (2f * inset)) * bar.FillAmount;
            var innerHeight = rect.Height - (2f * inset);
            Ui.Draw.RoundedRect(rect.X + inset, rect.Y + inset, innerWidth, innerHeight, innerHeight * 0.5f, Ui.Draw.ToRaylib(bar.FillColor));
        }
    }

    private void DrawHapticFlash(World world, Vector2 screen)
    {
        var now = world.Time.RealTimeSinceStart;
        // Several pulses within one frame make one flash, and a pulse during a flash starts it
        // again at full strength.
        if (world.Haptics.PlayedCount != _hapticsSeen)
        {
            _hapticsSeen = world.Haptics.PlayedCount;
            _hapticFlashUntil = now + HapticFlashSeconds;
        }

        if (now >= _hapticFlashUntil)
        {
            return;
        }

        // A desktop cannot vibrate: a small pulsing dot in the corner stands in for the motor.
        var alpha = (float)((_hapticFlashUntil - now) / HapticFlashSeconds);
        // Alpha falls from 1 to 0 over the flash. The halo grows meanwhile from the dot's radius
        // to 1.6 times it, so halfway through it is 1.3 times as wide and at half its opacity.
        var radius = MathF.Max(5f, MathF.Min(screen.X, screen.Y) * 0.014f);
        var centre = new Vector2(screen.X - (radius * 2.5f), screen.Y - (radius * 2.5f));
        Raylib.DrawCircleV(centre, radius * (1.6f - (alpha * 0.6f)), new Color((byte)255, (byte)180, (byte)60, (byte)(120 * alpha)));
        Raylib.DrawCircleV(centre, radius, new Color((byte)255, (byte)140, (byte)0, (byte)(230 * alpha)));
    }
}
