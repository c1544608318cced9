using System.Numerics;

namespace Dashfire.Engine.Replays;

/// <summary>FNV-1a over the exact bits of the values added, so two runs hash alike only when they match to the last bit.</summary>
public struct StateHasher
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _hash;
    private bool _started;

    public readonly ulong Value => _started ? _hash : Offset;

    public void Add(ulong value)
    {
        if (!_started)
        {
            _hash = Offset;
            _started = true;
        }

        for (var i = 0; i < 8; i++)
        {
            _hash = (_hash ^ ((value >> (8 * i)) & 0xFF)) * Prime;
        }
    }

    public void Add(int value) => Add((ulong)(uint)value);

    public void Add(bool value) => Add(value ? 1UL : 0UL);

    public void Add(float value) => Add((ulong)BitConverter.SingleToUInt32Bits(value));

    public void Add(double value) => Add(BitConverter.DoubleToUInt64Bits(value));

    public void Add(Vector3 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
    }
}
