/*
 * Builds the game's sound bank once and checks each clip by name for its length, its peak level
 * and, unless it is looping music, silence at both ends.
 */
namespace Dashfire.Game.Tests.Sound;

public sealed class GameSoundsTests
{
    private static readonly Engine.Audio.SoundBank Bank = GameSounds.CreateBank();

    public static TheoryData<string> Names => [.. Bank.Names];

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_made_clean(string name)
    {
        var clip = Bank.Get(name);
        var samples = clip.Samples;
        // The name prefix decides the rules: a loop may last 30 s instead of 2 s and needs no
        // silent ends.
        var loop = name.StartsWith("music-", StringComparison.Ordinal);

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.05f, loop ? 30f : 2f);
        var peak = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(samples[i]));
        }

        Assert.InRange(peak, 0.3f, 0.9f);
        if (!loop)
        {
            // An effect starts and ends in silence, so it never clicks.
            Assert.Equal(0f, samples[0], 3);
            Assert.Equal(0f, samples[^1], 3);
        }
    }
}
