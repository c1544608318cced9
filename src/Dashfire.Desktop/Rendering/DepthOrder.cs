using System.Numerics;
using Dashfire.Engine.Rendering;

namespace Dashfire.Desktop.Rendering;

/// <summary>
/// Things to draw, sorted near to far by the farthest reach of their bounds from the eye, so big
/// backdrops come last and the depth test spares the pixels nearer things already cover. Keeps its
/// arrays from frame to frame.
/// </summary>
internal sealed class DepthOrder<T>
{
    private T[] _items = new T[64];
    private float[] _keys = new float[64];
    private Vector3 _eye;

    public int Count { get; private set; }

    public void Begin(Vector3 eye)
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
        _eye = eye;
    }

    public void Add(in BoundingBox bounds, T item)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, Count * 2);
            Array.Resize(ref _keys, Count * 2);
        }

        _items[Count] = item;
        _keys[Count] = Vector3.Distance(_eye, bounds.Center) + bounds.Extents.Length();
        Count++;
    }

    public void Sort() => Array.Sort(_keys, _items, 0, Count);

    public float KeyAt(int index) => _keys[index];

    public T ItemAt(int index) => _items[index];
}
