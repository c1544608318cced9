using Dashfire.Engine.Core;

namespace Dashfire.Engine.Diagnostics;

/// <summary>
/// The figures of the performance overlay: the last <see cref="HistoryLength"/> frame times with
/// their median and 99th percentile, and the world's counts, written as UTF-8 lines into buffers
/// of their own so a host can draw them every frame without allocating.
/// </summary>
public sealed class PerformanceFigures
{
    public const int HistoryLength = 240;
    public const int LineCount = 4;
    private const int LineBytes = 96;

    private readonly float[] _milliseconds = new float[HistoryLength];
    private readonly float[] _sorted = new float[HistoryLength];
    private readonly byte[][] _lines = [new byte[LineBytes], new byte[LineBytes], new byte[LineBytes], new byte[LineBytes]];
    private int _next;
    private byte[] _line = [];
    private int _length;
    private long _allocatedAtLastFrame = -1;

    /// <summary>Frames held, up to <see cref="HistoryLength"/>.</summary>
    public int Count { get; private set; }

    public float MedianMilliseconds { get; private set; }

    public float P99Milliseconds { get; private set; }

    /// <summary>Bytes this thread allocated between the last two frames.</summary>
    public long AllocatedLastFrame { get; private set; }

    /// <summary>Frame time <paramref name="age"/> frames back (0 the newest), in milliseconds.</summary>
    public float MillisecondsAgo(int age) => _milliseconds[(_next - 1 - age + (2 * HistoryLength)) % HistoryLength];

    /// <summary>One overlay line as a zero-terminated UTF-8 string.</summary>
    public ReadOnlySpan<byte> Line(int index) => _lines[index];

    /// <summary>Forgets the history (the overlay was hidden and no frames were taken meanwhile).</summary>
    public void Clear()
    {
        Count = 0;
        _next = 0;
        _allocatedAtLastFrame = -1;
    }

    /// <summary>Takes one frame's time and the world's state; <paramref name="allocatedBytes"/> is the thread's running allocation total.</summary>
    public void Add(float frameSeconds, long allocatedBytes, World world, int drawCalls, int triangles)
    {
        _milliseconds[_next] = frameSeconds * 1000f;
        _next = (_next + 1) % HistoryLength;
        Count = Math.Min(Count + 1, HistoryLength);
        AllocatedLastFrame = _allocatedAtLastFrame < 0 ? 0 : allocatedBytes - _allocatedAtLastFrame;
        _allocatedAtLastFrame = allocatedBytes;

        // The frames held are always the first Count slots: the ring fills from slot 0.
        Array.Copy(_milliseconds, _sorted, Count);
        _sorted.AsSpan(0, Count).Sort();
        MedianMilliseconds = Percentile(0.5f);
        P99Milliseconds = Percentile(0.99f);

        var newest = MillisecondsAgo(0);
        // Written by hand: the formatting helpers box or allocate until the runtime has optimised them.
        Begin(0);
        Put("frame "u8);
        PutTenths(newest);
        Put(" ms  median "u8);
        PutTenths(MedianMilliseconds);
        Put("  p99 "u8);
        PutTenths(P99Milliseconds);
        Begin(1);
        Put("draw calls "u8);
        Put(drawCalls);
        Put("  triangles "u8);
        Put(triangles);
        Begin(2);
        Put("objects "u8);
        Put(CountObjects(world));
        Put("  colliders "u8);
        Put(world.Physics.ColliderCount);
        Put("  particles "u8);
        Put(CountParticles(world));
        Begin(3);
        Put("alloc "u8);
        Put(AllocatedLastFrame);
        Put(" B  GC "u8);
        Put(GC.CollectionCount(0));
        Put("/"u8);
        Put(GC.CollectionCount(1));
        Put("/"u8);
        Put(GC.CollectionCount(2));
    }

    private float Percentile(float fraction)
    {
        if (Count == 0)
        {
            return 0f;
        }

        var rank = (int)MathF.Ceiling(fraction * Count) - 1;
        return _sorted[Math.Clamp(rank, 0, Count - 1)];
    }

    // Each line stays zero-terminated as it grows; what does not fit is cut off.
    private void Begin(int line)
    {
        _line = _lines[line];
        _length = 0;
        _line[0] = 0;
    }

    private void Put(ReadOnlySpan<byte> text)
    {
        var room = Math.Min(text.Length, LineBytes - 1 - _length);
        text[..room].CopyTo(_line.AsSpan(_length));
        _length += room;
        _line[_length] = 0;
    }

    private void Put(long value)
    {
        if (value < 0)
        {
            Put("-"u8);
            value = -value;
        }

        Span<byte> digits = stackalloc byte[20];
        var count = 0;
        do
        {
            digits[digits.Length - 1 - count++] = (byte)('0' + (value % 10));
            value /= 10;
        }
        while (value > 0);

        Put(digits[^count..]);
    }

    // Milliseconds to one decimal place.
    private void PutTenths(float milliseconds)
    {
        var tenths = (long)MathF.Round(Math.Clamp(milliseconds, 0f, 1e9f) * 10f);
        Put(tenths / 10);
        Put("."u8);
        Put(tenths % 10);
    }

    private static int CountObjects(World world) => CountTrees(world.Scenes.ActiveScene.RootObjects) + CountTrees(world.PersistentScene.RootObjects);

    private static int CountTrees(IReadOnlyList<GameObject> roots)
    {
        var count = 0;
        for (var i = 0; i < roots.Count; i++)
        {
            count += CountTree(roots[i].Transform);
        }

        return count;
    }

    private static int CountTree(Transform node)
    {
        var count = 1;
        for (var i = 0; i < node.ChildCount; i++)
        {
            count += CountTree(node.GetChild(i));
        }

        return count;
    }

    private static int CountParticles(World world)
    {
        var effects = world.Rendering.ParticleEffects;
        var count = 0;
        for (var i = 0; i < effects.Count; i++)
        {
            count += effects[i].ParticleCount;
        }

        return count;
    }
}
