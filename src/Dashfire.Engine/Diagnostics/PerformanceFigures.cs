using System.Globalization;
using System.Text.Unicode;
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

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    private readonly float[] _milliseconds = new float[HistoryLength];
    private readonly float[] _sorted = new float[HistoryLength];
    private readonly byte[][] _lines = [new byte[LineBytes], new byte[LineBytes], new byte[LineBytes], new byte[LineBytes]];
    private int _next;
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
        Array.Sort(_sorted, 0, Count);
        MedianMilliseconds = Percentile(0.5f);
        P99Milliseconds = Percentile(0.99f);

        var newest = MillisecondsAgo(0);
        End(0, Utf8.TryWrite(Room(0), Invariant, $"frame {newest:0.0} ms  median {MedianMilliseconds:0.0}  p99 {P99Milliseconds:0.0}", out var written), written);
        End(1, Utf8.TryWrite(Room(1), Invariant, $"draw calls {drawCalls}  triangles {triangles}", out written), written);
        End(2, Utf8.TryWrite(Room(2), Invariant, $"objects {CountObjects(world)}  colliders {world.Physics.ColliderCount}  particles {CountParticles(world)}", out written), written);
        End(3, Utf8.TryWrite(Room(3), Invariant, $"alloc {AllocatedLastFrame} B  GC {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}", out written), written);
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

    // One byte is kept for the terminating zero; a line too long for its buffer reads as empty.
    private Span<byte> Room(int line) => _lines[line].AsSpan(0, LineBytes - 1);

    private void End(int line, bool fitted, int written) => _lines[line][fitted ? written : 0] = 0;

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
