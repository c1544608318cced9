/*
 * Checks the ranges, distribution, repeatability and allocation of RandomGenerator. Apart from the
 * test of unseeded generators, the tests use fixed seeds, so a statistical check gives the same
 * result on every run of the same generator. Float ranges include both bounds, while int ranges
 * leave out the upper one, and the tests are built around that difference. A change to the
 * algorithm can break the recorded sequence even when the ranges and distribution remain correct.
 */
using Dashfire.Engine.Services;

namespace Dashfire.Engine.Tests.Services;

public sealed class RandomGeneratorTests
{
    // Each bound of a float range comes up once in 2^24 + 1 draws on average;
    // this many draws makes missing one a fault, not bad luck.
    private const int BoundSearchDraws = 200_000_000;

    [Fact]
    public void Float_range_reaches_both_bounds_and_never_leaves_them()
    {
        var random = new RandomGenerator(1234);
        const float min = -2.5f;
        const float max = 7.25f;
        bool sawMin = false, sawMax = false;

        // Stops as soon as both bounds have been seen. At one hit in 16,777,217 draws, the limit
        // of 200,000,000 gives about 12 expected hits for each bound, so missing one by chance is
        // very unlikely.
        for (var i = 0; i < BoundSearchDraws && !(sawMin && sawMax); i++)
        {
            var value = random.Range(min, max);
            Assert.InRange(value, min, max);
            // The comparison is exact on purpose: the bound itself must come up, not a value close
            // to it.
            sawMin |= value == min;
            sawMax |= value == max;
        }

        Assert.True(sawMin, "the minimum never came up");
        Assert.True(sawMax, "the maximum never came up");
    }

    [Fact]
    public void Value_reaches_zero_and_one()
    {
        var random = new RandomGenerator(99);
        bool sawZero = false, sawOne = false;

        for (var i = 0; i < BoundSearchDraws && !(sawZero && sawOne); i++)
        {
            var value = random.Value;
            Assert.InRange(value, 0f, 1f);
            sawZero |= value == 0f;
            sawOne |= value == 1f;
        }

        Assert.True(sawZero, "zero never came up");
        Assert.True(sawOne, "one never came up");
    }

    /// <summary>
    /// The rows strain the arithmetic: a narrow range far from zero, bounds of very different size,
    /// and the full float range, where max - min overflows to infinity. The last row passes the
    /// bounds in reverse order, which must work too.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1000f, -999.99f)]
    [InlineData(1e-30f, 1e10f)]
    [InlineData(float.MinValue, float.MaxValue)]
    [InlineData(5f, -5f)]
    public void Float_range_stays_between_its_bounds(float a, float b)
    {
        var random = new RandomGenerator(7);
        for (var i = 0; i < 100_000; i++)
        {
            Assert.InRange(random.Range(a, b), Math.Min(a, b), Math.Max(a, b));
        }
    }

    [Fact]
    public void Float_range_of_one_point_returns_that_point()
    {
        var random = new RandomGenerator(7);

        Assert.Equal(3.5f, random.Range(3.5f, 3.5f));
    }

    [Fact]
    public void Float_range_is_roughly_uniform()
    {
        var random = new RandomGenerator(2024);
        var buckets = new int[10];
        const int draws = 200_000;

        for (var i = 0; i < draws; i++)
        {
            // The range includes 10, which would give index 10 in an array of ten, so that value
            // is counted in the last bucket.
            buckets[Math.Min(9, (int)(random.Range(0f, 10f)))]++;
        }

        // Each bucket expects 20,000 draws and may hold from 19,000 to 21,000.
        Assert.All(buckets, count => Assert.InRange(count, draws / 10 * 0.95, draws / 10 * 1.05));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(10, 11)]
    public void Int_range_covers_every_value_below_the_top_and_never_the_top(int min, int maxExclusive)
    {
        var random = new RandomGenerator(42);
        // Has one slot more than there are allowed values, kept for the excluded top. For -2 to 2
        // that is five slots: -2 goes to index 0, 1 goes to index 3, and index 4 must stay empty.
        var counts = new int[maxExclusive - min + 1];
        const int draws = 60_000;

        for (var i = 0; i < draws; i++)
        {
            var value = random.Range(min, maxExclusive);
            Assert.InRange(value, min, maxExclusive - 1);
            counts[value - min]++;
        }

        // For -2 to 2 there are four values, so each expects 15,000 draws and passes between
        // 14,250 and 15,750.
        var expected = draws / (double)(maxExclusive - min);
        Assert.All(counts[..^1], count => Assert.InRange(count, expected * 0.95, expected * 1.05));
        Assert.Equal(0, counts[^1]);
    }

    /// <summary>
    /// In the last row a width computed as maxExclusive - min in 32 bits wraps round to 1 and looks
    /// like a valid range, so the bounds themselves have to be compared.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Int_range_that_is_empty_or_inverted_returns_the_minimum(int min, int maxExclusive)
    {
        var random = new RandomGenerator(1);

        Assert.Equal(min, random.Range(min, maxExclusive));
    }

    [Fact]
    public void Int_range_spanning_every_int_does_not_overflow()
    {
        var random = new RandomGenerator(3);
        bool sawNegative = false, sawPositive = false;

        for (var i = 0; i < 1_000; i++)
        {
            // The width here is 4,294,967,295, which does not fit in an int and would wrap to -1.
            // Seeing both signs shows that the draws are not stuck in one half of the range.
            var value = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            sawNegative |= value < 0;
            sawPositive |= value > 0;
        }

        Assert.True(sawNegative && sawPositive);
    }

    [Fact]
    public void The_same_seed_replays_the_same_numbers_and_another_seed_does_not()
    {
        var first = Draw(new RandomGenerator(555));
        var again = Draw(new RandomGenerator(555));
        var neighbour = Draw(new RandomGenerator(556));

        Assert.Equal(first, again);
        Assert.NotEqual(first, neighbour);

        // Mixes the three kinds of draw, so the comparison covers 150 values and also how the
        // kinds follow one another. The ints are below 1000 and are held exactly as floats.
        static List<float> Draw(RandomGenerator random)
        {
            var values = new List<float>();
            for (var i = 0; i < 50; i++)
            {
                values.Add(random.Range(0f, 100f));
                values.Add(random.Range(0, 1000));
                values.Add(random.Value);
            }

            return values;
        }
    }

    [Fact]
    public void Seeded_sequences_do_not_change_between_versions()
    {
        // Recorded from this generator; if this fails, old replays and shared seeds no longer reproduce.
        var random = new RandomGenerator(2025);

        // The order of the draws is part of the record, because each one advances the generator.
        // Floats are compared by their bits, so even a change in rounding fails the test.
        int[] drawn =
        [
            random.Range(0, 1000),
            random.Range(0, 1000),
            random.Range(-50, 50),
            BitConverter.SingleToInt32Bits(random.Range(0f, 1f)),
            BitConverter.SingleToInt32Bits(random.Value),
        ];

        Assert.Equal([75, 100, -6, 1045315200, 1054777896], drawn);
    }

    [Fact]
    public void Unseeded_generators_start_from_different_seeds()
    {
        // More than one distinct seed among eight is enough, so a chance collision between two of
        // them does not fail the test.
        var seeds = Enumerable.Range(0, 8).Select(_ => RandomGenerator.Unseeded().Seed).Distinct().Count();

        Assert.True(seeds > 1);
    }

    [Fact]
    public void Drawing_allocates_nothing()
    {
        var random = new RandomGenerator(8);
        // Runs the three kinds of draw once before measuring, so that one-time allocations are not
        // counted.
        Exercise(random, 100);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Exercise(random, 10_000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);

        static void Exercise(RandomGenerator random, int count)
        {
            for (var i = 0; i < count; i++)
            {
                _ = random.Range(-1f, 1f);
                _ = random.Range(0, 17);
                _ = random.Value;
            }
        }
    }
}
