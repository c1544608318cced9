using System.Numerics;

namespace Dashfire.Engine.Services;

/// <summary>
/// The game's uniform random numbers. Our own xoshiro128** rather than System.Random
/// so a seed replays the same run on every runtime version. Not thread-safe: give
/// each thread its own. No call allocates.
/// </summary>
public sealed class RandomGenerator
{
    // Floats are drawn from an evenly spaced grid of 2^24 + 1 points over [0, 1], so
    // both ends come up exactly as often as any point in between.
    private const uint FloatSteps = 1u << 24;
    private const double FloatStep = 1.0 / FloatSteps;

    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    public RandomGenerator(int seed)
    {
        Seed = seed;

        // Spread the seed over the whole state, so neighbouring seeds give unrelated runs.
        var mix = (ulong)(uint)seed;
        var a = SplitMix64(ref mix);
        var b = SplitMix64(ref mix);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            // An all-zero state would only ever produce zeros.
            _s0 = 1;
        }
    }

    /// <summary>The seed this generator started from; log it to replay a run.</summary>
    public int Seed { get; }

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public float Value => NextBelow(FloatSteps + 1) * (float)FloatStep;

    /// <summary>A generator seeded from the operating system's randomness, for play outside tests.</summary>
    /// <remarks>
    /// A version 4 GUID is 122 bits from the system's secure random source, read by the runtime
    /// itself; RandomNumberGenerator would load and start
    /// OpenSSL (milliseconds of start-up and megabytes resident) for these four bytes alone.
    /// </remarks>
    public static RandomGenerator Unseeded()
    {
        Span<byte> bytes = stackalloc byte[16];
        _ = Guid.NewGuid().TryWriteBytes(bytes);
        return new(BitConverter.ToInt32(bytes));
    }

    /// <summary>A uniform float between the bounds, both included; the bounds may come in either order.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        var step = NextBelow(FloatSteps + 1);
        if (step == 0)
        {
            return minInclusive;
        }

        if (step == FloatSteps)
        {
            return maxInclusive;
        }

        var value = (float)(minInclusive + ((maxInclusive - (double)minInclusive) * (step * FloatStep)));

        // Rounding back to float must not step past either bound.
        return Math.Clamp(value, Math.Min(minInclusive, maxInclusive), Math.Max(minInclusive, maxInclusive));
    }

    /// <summary>A uniform int in [min, max); an empty or inverted range gives <paramref name="minInclusive"/>.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var span = (uint)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)NextBelow(span));
    }

    // Lemire's multiply-and-reject: unbiased for any bound, and rarely draws twice.
    private uint NextBelow(uint bound)
    {
        var product = (ulong)NextUInt32() * bound;
        var low = (uint)product;
        if (low < bound)
        {
            var threshold = unchecked(0u - bound) % bound;
            while (low < threshold)
            {
                product = (ulong)NextUInt32() * bound;
                low = (uint)product;
            }
        }

        return (uint)(product >> 32);
    }

    private uint NextUInt32()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    private static ulong SplitMix64(ref ulong state)
    {
        var z = state += 0x9E3779B97F4A7C15;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
        return z ^ (z >> 31);
    }
}
