/*
 * Feeds hand-made scenes to AutoplayPilot.Choose through a fake track view and checks the sideways
 * position it picks, with no game running. The table covers single decisions over unbroken deck,
 * while the separate facts replace the floor or the character's height. Each call uses a fresh
 * pilot, so no choice depends on an earlier one.
 */
using System.Numerics;

namespace Dashfire.Game.Tests.Autoplay;

/// <summary>Where the pilot steers for what it sees: a character at the origin on a field 6 wide.</summary>
public sealed class AutoplayPilotTests
{
    private const float FieldWidth = 6f;

    /// <summary>
    /// Limits of 3 are half the field's width. The lower limits leave room past the obstacle: the
    /// first stone ends at 1.2 and the choice must reach 1.85, so 0.65 clear of its edge.
    /// </summary>
    public static TheoryData<string, SeenThing[], float, float> Scenes => new()
    {
        // what is ahead, the things, the range the choice must fall in (inclusive); where either
        // side will do, the range is for the distance from the middle ("either side")
        { "nothing: keep to the middle", [], 0f, 0f },
        { "either side: a stone in the middle, cleared", [Thing(ThingKind.Stone, -1.2f, 1.2f, 10f)], 1.85f, 3f },
        { "a stone on the right and one on the left further on: clear of the near one", [Thing(ThingKind.Stone, 0.5f, 3f, 8f), Thing(ThingKind.Stone, -3f, -0.5f, 20f)], -3f, -0.1f },
        { "a narrow trampoline on the left: onto it", [Thing(ThingKind.JumpTrampoline, -3f, -1.6f, 12f)], -2.6f, -2f },
        { "the portal off to the right: into it", [Thing(ThingKind.Portal, 1f, 3f, 20f)], 1.4f, 2.6f },
        { "a line of coins on the right: along it", [Thing(ThingKind.Coin, 1.25f, 2.75f, 5f), Thing(ThingKind.Coin, 1.25f, 2.75f, 8f)], 0.9f, 3f },
        { "a coin behind a stone: the stone wins", [Thing(ThingKind.Stone, 1f, 3f, 6f), Thing(ThingKind.Coin, 1.25f, 2.75f, 9f)], -3f, 0.3f },
        { "either side: an enemy missile coming down the middle, dodged", [Thing(ThingKind.EnemyMissile, -0.2f, 0.2f, 6f)], 0.95f, 3f },
        { "an enemy far ahead on the left: lined up with it", [Thing(ThingKind.Enemy, -2.5f, -1.5f, 24f)], -2.8f, -1.2f },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_pilot_steers_for_what_it_sees(string scene, SeenThing[] things, float least, float most)
    {
        var view = new FakeView(things);

        var choice = new AutoplayPilot().Choose(view, FieldWidth, currentTarget: 0f);
        // The scene's name decides how it is checked: with this prefix -2 counts as 2, so renaming
        // a row can change what it accepts.
        if (scene.StartsWith("either side", StringComparison.Ordinal))
        {
            choice = MathF.Abs(choice);
        }

        Assert.True(choice >= least - 1e-4f && choice <= most + 1e-4f, $"{scene}: steered for {choice}, not within [{least}, {most}]");
    }

    [Fact]
    public void Deck_missing_on_one_side_ahead_keeps_the_character_on_the_other()
    {
        // The starting target of -3 lies over the missing deck, so simply keeping it would fail.
        var view = new FakeView([]) { Floor = (x, _) => x > -1f };

        var choice = new AutoplayPilot().Choose(view, FieldWidth, currentTarget: -3f);

        Assert.True(choice > -1f, $"steered for {choice}, off the deck");
    }

    [Fact]
    public void A_gap_across_the_whole_track_changes_nothing_when_every_line_lacks_deck_alike()
    {
        // The deck is missing from z 3 to 10 at every x, so no line is better than another and the
        // current target must come back exactly.
        var view = new FakeView([]) { Floor = (_, z) => z < 3f || z > 10f };

        Assert.Equal(1.5f, new AutoplayPilot().Choose(view, FieldWidth, currentTarget: 1.5f));
    }

    [Fact]
    public void A_coin_far_below_a_flying_character_is_not_worth_steering_for()
    {
        // The coin is at height 1 and within reach sideways, so only the height difference can
        // keep the choice at 0.
        var view = new FakeView([Thing(ThingKind.Coin, 2f, 3f, 6f, y: 1f)]) { Position = new Vector3(0f, GlobalVariables.FlightHeight, 0f) };

        Assert.Equal(0f, new AutoplayPilot().Choose(view, FieldWidth, currentTarget: 0f));
    }

    /// <summary>
    /// Things are 1 long, centred on the given z, so a stone at 10 spans 9.5 to 10.5.
    /// </summary>
    private static SeenThing Thing(ThingKind kind, float minX, float maxX, float z, float y = 1f) =>
        new(kind, minX, maxX, z - 0.5f, z + 0.5f, y);

    private sealed class FakeView(IReadOnlyList<SeenThing> things) : ITrackView
    {
        public IReadOnlyList<SeenThing> Things { get; } = things;

        public Vector3 Position { get; init; }

        /// <summary>
        /// Takes x, then z; the default has deck everywhere, so a scene without its own floor tests
        /// only the things in it.
        /// </summary>
        public Func<float, float, bool> Floor { get; init; } = static (_, _) => true;

        public Vector3 PlayerPosition => Position;

        public float GroundY => 0f;

        /// <summary>
        /// Follows from Position alone: the default origin is on the ground, and a test makes the
        /// character fly by raising Y.
        /// </summary>
        public bool IsAirborne => Position.Y > 0.3f;

        public bool HasFloor(float x, float z) => Floor(x, z);
    }
}
