/*
 * Paint is the way in: it picks a shape by sprite name and either draws it in place or hands it to
 * a private helper. Measurements are fractions of r, half the requested size, taken from the
 * centre, so a sprite scales without artwork; y grows downwards and raylib's ring angles run
 * clockwise in degrees from the right. Later calls cover earlier ones, so the order inside a shape
 * matters. Nothing is cached but the set of unknown names already reported, and the calls must
 * come while raylib is drawing a frame.
 */
using System.Numerics;
using Dashfire.Engine.Services;
using Dashfire.Engine.UI;
using Raylib_cs;

namespace Dashfire.Desktop.Ui;

/// <summary>
/// Draws the built-in sprites as vector shapes, fitted into the largest square of a rectangle and
/// tinted by the image's colour, so the game needs no image files. An unknown name draws a
/// marked square and is reported once.
/// </summary>
internal sealed class SpritePainter
{
    /// <summary>
    /// Grows by one entry per unknown name and is not cleared, so a bad name painted every frame is
    /// logged once per painter.
    /// </summary>
    private readonly HashSet<string> _reported = [];

    public void Paint(string sprite, Vector2 centre, float size, Color color, Log log)
    {
        // The size is the full side of the square, so a size of 80 gives r = 40 and shapes
        // reaching at most about 40 pixels from the centre.
        var r = size * 0.5f;
        switch (sprite)
        {
            case Sprites.Coin:
                Coin(centre, r, color);
                break;
            case Sprites.Gear:
                Gear(centre, r, color);
                break;
            case Sprites.SoundOn:
                Speaker(centre, r, color);
                // The sound waves are arcs from -50 to 50 degrees, open towards the speaker on
                // their left. With r = 50 the inner one is the band from 21 to 27 pixels around a
                // point 5 pixels right of the centre.
                Raylib.DrawRing(centre + new Vector2(r * 0.1f, 0f), r * 0.42f, r * 0.54f, -50f, 50f, 16, color);
                Raylib.DrawRing(centre + new Vector2(r * 0.1f, 0f), r * 0.72f, r * 0.84f, -50f, 50f, 20, color);
                break;
            case Sprites.SoundOff:
                Speaker(centre, r, color);
                // The cross takes the place of the waves, from 0.25r to 0.85r right of the centre,
                // clear of the speaker's cone, which ends at the centre.
                Cross(centre + new Vector2(r * 0.55f, 0f), r * 0.3f, r * 0.13f, color);
                break;
            case Sprites.VibrationOn:
                Phone(centre, r, color);
                // The side is -1, then 1: the left arcs are centred on 180 degrees (145 to 215),
                // the right ones on 0 (-35 to 35).
                for (var side = -1; side <= 1; side += 2)
                {
                    Raylib.DrawRing(centre, r * 0.66f, r * 0.76f, side < 0 ? 145f : -35f, side < 0 ? 215f : 35f, 12, color);
                    Raylib.DrawRing(centre, r * 0.86f, r * 0.96f, side < 0 ? 150f : -30f, side < 0 ? 210f : 30f, 12, color);
                }

                break;
            case Sprites.VibrationOff:
                Phone(centre, r, color);
                Raylib.DrawLineEx(centre + new Vector2(-r * 0.75f, -r * 0.75f), centre + new Vector2(r * 0.75f, r * 0.75f), r * 0.14f, color);
                break;
            case Sprites.Play:
                Draw.Triangle(centre + new Vector2(-r * 0.55f, -r * 0.75f), centre + new Vector2(-r * 0.55f, r * 0.75f), centre + new Vector2(r * 0.8f, 0f), color);
                break;
            case Sprites.Restart:
                // The ring sweeps 290 degrees and leaves a 70 degree gap at the top, between 230
                // and 300 (the same direction as -60), where the arrowhead goes.
                Raylib.DrawRing(centre, r * 0.52f, r * 0.74f, -60f, 230f, 40, color);
                // The arrowhead sits on the ring's end at -60 degrees; 0.63r is the middle of the
                // band from 0.52r to 0.74r, so a change to the ring's radii must be carried over
                // here.
                var tip = centre + (new Vector2(MathF.Cos(-60f * MathF.PI / 180f), MathF.Sin(-60f * MathF.PI / 180f)) * r * 0.63f);
                Draw.Triangle(tip + new Vector2(-r * 0.38f, -r * 0.2f), tip + new Vector2(r * 0.24f, r * 0.4f), tip + new Vector2(r * 0.3f, -r * 0.42f), color);
                break;
            case Sprites.ArrowLeft:
                Arrow(centre, r, -1f, color);
                break;
            case Sprites.ArrowRight:
                Arrow(centre, r, 1f, color);
                break;
            case Sprites.Heart:
                Raylib.DrawCircleV(centre + new Vector2(-r * 0.4f, -r * 0.25f), r * 0.45f, color);
                Raylib.DrawCircleV(centre + new Vector2(r * 0.4f, -r * 0.25f), r * 0.45f, color);
                Draw.Triangle(centre + new Vector2(-r * 0.83f, -r * 0.08f), centre + new Vector2(r * 0.83f, -r * 0.08f), centre + new Vector2(0f, r * 0.85f), color);
                break;
            case Sprites.Star:
                Star(centre, r, color);
                break;
            case Sprites.Lock:
                // With y downwards, 180 to 360 degrees is the upper half of the ring, the shackle.
                // The two legs below continue its band (0.34r to 0.5r) and overlap both ring and
                // body slightly, so no gap shows.
                Raylib.DrawRing(centre + new Vector2(0f, -r * 0.2f), r * 0.34f, r * 0.5f, 180f, 360f, 20, color);
                Raylib.DrawRectangleV(centre + new Vector2(-r * 0.5f, -r * 0.22f), new Vector2(r * 0.16f, r * 0.2f), color);
                Raylib.DrawRectangleV(centre + new Vector2(r * 0.34f, -r * 0.22f), new Vector2(r * 0.16f, r * 0.2f), color);
                Draw.RoundedRect(centre.X - (r * 0.7f), centre.Y - (r * 0.05f), r * 1.4f, r * 0.95f, r * 0.15f, color);
                break;
            case Sprites.Circle:
                Raylib.DrawCircleV(centre, r, color);
                break;
            case Sprites.Shield:
                Shield(centre, r, color);
                break;
            case Sprites.Globe:
                Globe(centre, r, color);
                break;
            default:
                Unknown(sprite, centre, r, color, log);
                break;
        }
    }

    // A shield with a tick: the privacy policy.
    private static void Shield(Vector2 c, float r, Color color)
    {
        // The rectangle reaches 0.08r below the centre and the triangle starts at 0.05r; the
        // overlap hides the seam.
        var top = c.Y - (r * 0.82f);
        Draw.RoundedRect(c.X - (r * 0.7f), top, r * 1.4f, r * 0.9f, r * 0.12f, color);
        Draw.Triangle(c + new Vector2(-r * 0.7f, r * 0.05f), c + new Vector2(0f, r * 0.9f), c + new Vector2(r * 0.7f, r * 0.05f), color);
        var ink = new Color((byte)255, (byte)255, (byte)255, (byte)(color.A * 0.9f));
        // A white tick would vanish on a light tint, so it turns dark when all three channels
        // exceed 200: white gets the dark tick, while a yellow of 255, 212, 0 keeps the white one.
        if (color.R > 200 && color.G > 200 && color.B > 200)
        {
            ink = new Color((byte)30, (byte)42, (byte)58, color.A);
        }

        Raylib.DrawLineEx(c + new Vector2(-r * 0.32f, -r * 0.05f), c + new Vector2(-r * 0.06f, r * 0.22f), r * 0.14f, ink);
        Raylib.DrawLineEx(c + new Vector2(-r * 0.06f, r * 0.22f), c + new Vector2(r * 0.36f, -r * 0.3f), r * 0.14f, ink);
    }

    // A globe of rings: the language.
    private static void Globe(Vector2 c, float r, Color color)
    {
        var w = r * 0.11f;
        Raylib.DrawRing(c, r * 0.82f, r * 0.82f + w, 0f, 360f, 40, color);
        Raylib.DrawLineEx(c + new Vector2(-r * 0.86f, 0f), c + new Vector2(r * 0.86f, 0f), w, color);
        Raylib.DrawLineEx(c + new Vector2(0f, -r * 0.86f), c + new Vector2(0f, r * 0.86f), w, color);
        Raylib.DrawLineEx(c + new Vector2(-r * 0.7f, -r * 0.45f), c + new Vector2(r * 0.7f, -r * 0.45f), w, color);
        Raylib.DrawLineEx(c + new Vector2(-r * 0.7f, r * 0.45f), c + new Vector2(r * 0.7f, r * 0.45f), w, color);
        for (var side = -1; side <= 1; side += 2)
        {
            // Each arc belongs to a circle centred on one side but shows that circle's far edge:
            // the left circle's arc bulges to the right of the axis, the right one's to the left.
            // Both end close to the vertical line, like meridians.
            Raylib.DrawRing(c + new Vector2(side * r * 0.55f, 0f), r * 0.78f, r * 0.78f + w, side < 0 ? -45f : 135f, side < 0 ? 45f : 225f, 16, color);
        }
    }

    private static void Coin(Vector2 c, float r, Color color)
    {
        var rim = Draw.ToRaylib(Draw.Shade(FromRaylib(color), 0.78f));
        // This darker disc must come first: the face covers all but a crescent at the bottom,
        // which reads as the coin's thickness.
        Raylib.DrawCircleV(c + new Vector2(0f, r * 0.08f), r * 0.92f, rim);
        Raylib.DrawCircleV(c, r * 0.92f, color);
        Raylib.DrawRing(c, r * 0.6f, r * 0.72f, 0f, 360f, 36, rim);
        var shine = new Color((byte)255, (byte)255, (byte)255, (byte)(color.A * 0.55f));
        Raylib.DrawRing(c, r * 0.74f, r * 0.84f, 200f, 250f, 10, shine);
        Raylib.DrawRectangleV(c + new Vector2(-r * 0.09f, -r * 0.36f), new Vector2(r * 0.18f, r * 0.72f), rim);
    }

    private static void Gear(Vector2 c, float r, Color color)
    {
        const int teeth = 8;
        for (var i = 0; i < teeth; i++)
        {
            var angle = i * 360f / teeth;
            // DrawRectanglePro puts the origin given below at this position and turns the
            // rectangle about it. The origin lies 0.98r under the tooth's top edge, so each tooth
            // spans 0.48r to 0.98r from the centre, one every 45 degrees.
            var tooth = new Rectangle(c.X, c.Y, r * 0.36f, r * 0.5f);
            Raylib.DrawRectanglePro(tooth, new Vector2(r * 0.18f, r * 0.98f), angle, color);
        }

        // The ring covers the teeth's inner ends; they stop at 0.48r, outside the hole of 0.3r, so
        // the hole stays open.
        Raylib.DrawRing(c, r * 0.3f, r * 0.74f, 0f, 360f, 40, color);
    }

    private static void Speaker(Vector2 c, float r, Color color)
    {
        // The speaker is moved left so that the right half stays free for the waves or the cross.
        var body = c + new Vector2(-r * 0.55f, 0f);
        Draw.RoundedRect(body.X - (r * 0.3f), body.Y - (r * 0.26f), r * 0.36f, r * 0.52f, r * 0.06f, color);
        // Two triangles make the cone, a trapezoid widening to the right; it starts inside the
        // box, so the two join without a gap.
        Draw.Triangle(body + new Vector2(-r * 0.05f, -r * 0.26f), body + new Vector2(-r * 0.05f, r * 0.26f), body + new Vector2(r * 0.55f, r * 0.7f), color);
        Draw.Triangle(body + new Vector2(-r * 0.05f, -r * 0.26f), body + new Vector2(r * 0.55f, r * 0.7f), body + new Vector2(r * 0.55f, -r * 0.7f), color);
    }

    private static void Phone(Vector2 c, float r, Color color)
    {
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(c.X - (r * 0.32f), c.Y - (r * 0.6f), r * 0.64f, r * 1.2f), 0.35f, 10, r * 0.12f, color);
        Raylib.DrawCircleV(c + new Vector2(0f, r * 0.38f), r * 0.07f, color);
    }

    private static void Cross(Vector2 c, float half, float thickness, Color color)
    {
        Raylib.DrawLineEx(c + new Vector2(-half, -half), c + new Vector2(half, half), thickness, color);
        Raylib.DrawLineEx(c + new Vector2(-half, half), c + new Vector2(half, -half), thickness, color);
    }

    /// <summary>
    /// The direction is 1 for right and -1 for left; it mirrors the x offsets.
    /// </summary>
    private static void Arrow(Vector2 c, float r, float direction, Color color)
    {
        var tip = c + new Vector2(direction * r * 0.8f, 0f);
        var back = c + new Vector2(direction * r * 0.05f, 0f);
        Draw.Triangle(tip, back + new Vector2(0f, -r * 0.62f), back + new Vector2(0f, r * 0.62f), color);
        // Min and Max order the shaft's ends for either direction, since RoundedRect draws nothing
        // for a negative width. The shaft runs one pixel into the head to close the seam: with c.X
        // = 0, r = 100 and direction -1 it goes from -6 to 75.
        var shaftStart = MathF.Min(c.X - (direction * r * 0.75f), back.X + direction);
        var shaftEnd = MathF.Max(c.X - (direction * r * 0.75f), back.X + direction);
        Draw.RoundedRect(shaftStart, c.Y - (r * 0.2f), shaftEnd - shaftStart, r * 0.4f, r * 0.1f, color);
    }

    private static void Star(Vector2 c, float r, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart, the first straight up; even ones lie on r, odd ones on
            // 0.45r, which gives five tips.
            var angle = (-90f + (i * 36f)) * MathF.PI / 180f;
            var radius = i % 2 == 0 ? r : r * 0.45f;
            points[i] = c + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
        }

        for (var i = 0; i < 10; i++)
        {
            // The outline is concave, so it is filled as a fan around the centre; the modulo joins
            // point 9 back to point 0.
            Draw.Triangle(c, points[i], points[(i + 1) % 10], color);
        }
    }

    private void Unknown(string sprite, Vector2 c, float r, Color color, Log log)
    {
        // Add returns true only for a name not yet in the set, which limits the warning but not
        // the drawing below.
        if (_reported.Add(sprite))
        {
            log.Warning($"Image sprite \"{sprite}\" is not a built-in sprite; the sprites are {string.Join(", ", Sprites.All)}.");
        }

        // The line is at least one pixel thick, so the marker still shows at small sizes: r = 5
        // would otherwise give half a pixel.
        Raylib.DrawRectangleLinesEx(new Rectangle(c.X - r, c.Y - r, 2f * r, 2f * r), MathF.Max(1f, r * 0.1f), color);
        Cross(c, r * 0.6f, MathF.Max(1f, r * 0.1f), color);
    }

    private static Dashfire.Engine.Mathematics.Color FromRaylib(Color color) =>
        Dashfire.Engine.Mathematics.Color.FromBytes(color.R, color.G, color.B, color.A);
}
