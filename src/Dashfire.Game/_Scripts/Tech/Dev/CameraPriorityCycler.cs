using Dashfire.Engine.Cameras;
using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>Every few seconds raises the next of its virtual cameras above the others, so the camera system blends across.</summary>
public sealed class CameraPriorityCycler : Component, IUpdatable
{
    [DesignerField]
    private List<VirtualCamera> _cameras = [];

    [DesignerField]
    private float _interval = 4f;

    private float _elapsed;
    private int _current;

    protected override void Start() => Raise(0);

    public void Update()
    {
        _elapsed += Time.DeltaTime;
        if (_elapsed < _interval || _cameras.Count == 0)
        {
            return;
        }

        _elapsed = 0f;
        Raise((_current + 1) % _cameras.Count);
    }

    private void Raise(int index)
    {
        _current = index;
        for (var i = 0; i < _cameras.Count; i++)
        {
            _cameras[i].Priority = i == index ? 20 : 10;
        }
    }
}
