/*
 * Checks a unit's health together with the bar that shows it: the values reported through
 * OnHPChanged, the deaths counted, the times at which the bar grows and hides, and the Lose raised
 * when the player dies. Most tests build a CountingStatsModule with Unit, hit or heal it, and step
 * the TestGame by hand to sample the bar. ActivateFinishAction is static, so the constructor
 * subscribes and Dispose unsubscribes.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;
using static Dashfire.Game.FinishAction;

namespace Dashfire.Game.Tests.Common;

public sealed class UnitHealthTests : IDisposable
{
    /// <summary>
    /// Differs from 1 in X and Y, so a bar that grew to a scale of one and not to the scale it was
    /// given would fail.
    /// </summary>
    private static readonly Vector3 BarScale = new(1.5f, 1.5f, 1f);

    private readonly TestGame _game = new();
    private readonly List<float> _seen = [];
    private readonly List<FinishType> _finishes = [];
    /// <summary>
    /// Filled by Unit(), which has to run before Bar or BarObject is read.
    /// </summary>
    private CountingStatsModule _unit = null!;

    public UnitHealthTests() => ActivateFinishAction += _finishes.Add;

    public void Dispose()
    {
        ActivateFinishAction -= _finishes.Add;
        _game.Dispose();
    }

    private HealthBarBase Bar => _unit.HealthBar;

    private GameObject BarObject => Bar.GameObject;

    /// <summary>A unit of 100 health whose bar sits at <see cref="BarScale"/>, started and watched.</summary>
    private CountingStatsModule Unit(float hideDelay = 1f)
    {
        _game.AddScene("Units", scene =>
        {
            var unit = scene.CreateObject("Unit");
            RunnerGame.AddHealth<CountingStatsModule>(scene, unit, maxHealth: 100f, hideDelay: hideDelay)
                .HealthBar.Transform.LocalScale = BarScale;
        });
        _game.Boot();
        _game.Step();
        _unit = _game.World.FindObjectOfType<CountingStatsModule>()!;
        // Subscribed after the boot and the first step, so whatever start-up reports stays out of
        // _seen.
        _unit.OnHPChanged += _seen.Add;
        return _unit;
    }

    /// <summary>
    /// Health is written first and clamped afterwards, and both writes are reported: 20 - 30 gives
    /// -10, then 0; 80 + 50 gives 130, then 100. A hit that lands exactly on zero also reports
    /// twice, a heal that lands exactly on the maximum once, and a hit of 0 still reports the
    /// unchanged value.
    /// </summary>
    public static TheoryData<float, string, float, float[], int> Changes => new()
    {
        // health before, operation, amount, values subscribers see, deaths
        { 100f, "damage", 30f, [70f], 0 },
        { 20f, "damage", 30f, [-10f, 0f], 1 },
        { 30f, "damage", 30f, [0f, 0f], 1 },
        { 80f, "heal", 50f, [130f, 100f], 0 },
        { 80f, "heal", 20f, [100f], 0 },
        { 50f, "damage", 0f, [50f], 0 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_write_of_health_is_reported_and_a_hit_at_or_below_zero_is_a_death(float before, string operation, float amount, float[] seen, int deaths)
    {
        var unit = Unit();
        // Brings the health from 100 down to the row's start. This hit is reported too, even when
        // it is 0, so the list is cleared and deaths are counted as a difference.
        unit.TakeDamage(100f - before);
        _seen.Clear();
        var deathsBefore = unit.Deaths;

        if (operation == "damage")
        {
            unit.TakeDamage(amount);
        }
        else
        {
            unit.Heal(amount);
        }

        Assert.Equal(seen, _seen);
        // The last value reported has to be the one the unit keeps.
        Assert.Equal(seen[^1], unit.CurrentHealth);
        Assert.Equal(deaths, unit.Deaths - deathsBefore);
    }

    [Fact]
    public void Health_starts_full_with_the_bar_set_to_it_and_hidden()
    {
        var unit = Unit();

        Assert.Equal(100f, unit.CurrentHealth);
        Assert.Equal(100f, Bar.Slider.MaxValue);
        Assert.Equal(100f, Bar.Slider.Value);
        Assert.False(BarObject.ActiveSelf);
        // The hidden bar is inactive but keeps its full scale; it is not hidden by being shrunk to
        // zero.
        Assert.Equal(BarScale, Bar.Transform.LocalScale);
    }

    [Fact]
    public void Death_does_not_latch_each_fatal_hit_is_one_more_death()
    {
        var unit = Unit();

        unit.TakeDamage(150f);
        // Health was clamped to 0 after the first hit, so this one reports -10 and not -60.
        unit.TakeDamage(10f);

        Assert.Equal(2, unit.Deaths);
        Assert.Equal([-50f, 0f, -10f, 0f], _seen);
    }

    [Fact]
    public void A_hit_shows_the_new_value_grows_the_bar_in_over_half_a_second_and_hides_it_a_second_after()
    {
        Unit();

        _unit.TakeDamage(30f);
        // Before any frame passes the slider already holds the new value, and the bar is active at
        // scale zero, ready to grow.
        Assert.Equal(70f, Bar.Slider.Value);
        Assert.True(BarObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, Bar.Transform.LocalScale);

        // The samples fall at 0.25, 0.55, 0.95, 1.25 and 1.6 seconds after the hit: growing,
        // grown, still full, shrinking, gone. The one-second delay therefore counts from the hit,
        // not from the end of the growth.
        _game.StepSeconds(0.25);
        var growing = Bar.Transform.LocalScale.X;
        _game.StepSeconds(0.3);
        var grown = Bar.Transform.LocalScale;
        _game.StepSeconds(0.4);
        var before = (BarObject.ActiveSelf, Bar.Transform.LocalScale);
        _game.StepSeconds(0.3);
        var shrinking = Bar.Transform.LocalScale.X;
        _game.StepSeconds(0.35);

        Assert.InRange(growing, 0.1f, BarScale.X - 0.1f);
        Assert.Equal(BarScale, grown);
        Assert.Equal((true, BarScale), before);
        Assert.InRange(shrinking, 0.1f, BarScale.X - 0.1f);
        Assert.False(BarObject.ActiveSelf);
    }

    [Fact]
    public void Two_hits_half_a_second_apart_keep_the_bar_up_until_the_delay_after_the_second()
    {
        Unit();

        _unit.TakeDamage(10f);
        _game.StepSeconds(0.5);
        _unit.TakeDamage(10f);
        // Now 1.4 seconds after the first hit, whose own delay would have ended at 1.0. A full bar
        // here shows that the second hit started the delay afresh; it ends at 1.5, before the last
        // sample at 1.7.
        _game.StepSeconds(0.9);
        var upNearTheEnd = Bar.Transform.LocalScale;
        _game.StepSeconds(0.3);

        Assert.Equal(BarScale, upNearTheEnd);
        Assert.True(Bar.Transform.LocalScale.X < BarScale.X);
        Assert.Equal(80f, Bar.Slider.Value);
    }

    [Fact]
    public void A_change_during_the_shrink_updates_the_value_but_the_bar_still_disappears_then_a_later_change_brings_it_back()
    {
        Unit();
        _unit.TakeDamage(10f);
        // The delay ended at 1.0, so the next hit falls inside the shrink.
        _game.StepSeconds(1.2);

        _unit.TakeDamage(25f);
        // At 1.6 seconds the shrink has run out and the bar is inactive, although its value
        // changed on the way.
        _game.StepSeconds(0.4);
        var afterShrink = BarObject.ActiveSelf;
        _unit.TakeDamage(5f);

        Assert.False(afterShrink);
        // 100 - 10 - 25 - 5: the hit taken during the shrink counts as well.
        Assert.Equal(60f, Bar.Slider.Value);
        Assert.True(BarObject.ActiveSelf);
    }

    [Fact]
    public void An_immediate_visibility_change_skips_the_tween()
    {
        Unit();

        Bar.SetVisibility(true, immediate: true);

        // Read without stepping a frame, so the full scale has to be set by the call itself.
        Assert.True(BarObject.ActiveSelf);
        Assert.Equal(BarScale, Bar.Transform.LocalScale);
    }

    [Fact]
    public void The_players_death_raises_one_lose_per_fatal_hit_and_a_lesser_hit_none()
    {
        // Builds its own scene because the real PlayerStatsModule is needed here, not the counting
        // one.
        _game.AddScene("Player", scene => RunnerGame.AddHealth<PlayerStatsModule>(scene, scene.CreateObject("Player"), maxHealth: 50f));
        _game.Boot();
        _game.Step();
        var player = _game.World.FindObjectOfType<PlayerStatsModule>()!;

        player.TakeDamage(20f);
        var afterLesserHit = _finishes.Count;
        // 50 - 20 leaves 30, so this hit lands exactly on zero and is fatal; the next one hits a
        // unit already at zero and raises Lose again.
        player.TakeDamage(30f);
        player.TakeDamage(5f);

        Assert.Equal(0, afterLesserHit);
        Assert.Equal([FinishType.Lose, FinishType.Lose], _finishes);
    }

    /// <summary>A unit whose death handler only counts.</summary>
    private sealed class CountingStatsModule : UnitStatsModule
    {
        public int Deaths { get; private set; }

        /// <summary>
        /// Hands on the base class's bar under the same name, so the tests can reach it through
        /// this type.
        /// </summary>
        public new HealthBarBase HealthBar => base.HealthBar;

        /// <summary>
        /// Counts and does nothing else, which leaves the unit in place to be hit again after a
        /// death.
        /// </summary>
        protected override void OnDeadHandler() => Deaths++;
    }
}
