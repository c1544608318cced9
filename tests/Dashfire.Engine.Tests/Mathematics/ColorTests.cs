/*
 * Checks hex parsing and blending of colours. Both parsers must agree on what they refuse:
 * TryParseHex returns false where FromHex throws.
 */
using Dashfire.Engine.Mathematics;

namespace Dashfire.Engine.Tests.Mathematics;

public sealed class ColorTests
{
    /// <summary>
    /// Six digits leave alpha at 255; eight give it last, so 40 hex reads as 64. Letter case does
    /// not matter.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800040", 255, 128, 0, 64)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void Hex_text_reads_as_bytes_over_255(string hex, byte r, byte g, byte b, byte a)
    {
        Assert.Equal(Color.FromBytes(r, g, b, a), Color.FromHex(hex));
    }

    [Theory]
    [InlineData("FF8000")]
    [InlineData("#FF80")]
    [InlineData("#FF80001")]
    [InlineData("#GG8000")]
    [InlineData("#+F8000")]
    [InlineData(" #FF8000")]
    public void Anything_but_six_or_eight_hex_digits_after_a_hash_is_refused(string hex)
    {
        Assert.False(Color.TryParseHex(hex, out _));
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void Lerp_blends_every_channel_and_stays_between_the_two_colours(float t, float expected)
    {
        // All four channels run from 0 to 1 here, so each result equals t clamped to 0..1.
        var blended = Color.Lerp(Color.Clear, Color.White, t);

        Assert.Equal(new Color(expected, expected, expected, expected), blended);
    }
}
