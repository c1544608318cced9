using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;

namespace Dashfire.Game;

/// <summary>
/// Rolls the rigid body on its object from the keyboard axes: "Horizontal" turns it about the world
/// X axis and "Vertical" about the Z axis, <see cref="Speed"/> times the frame time.
/// </summary>
public sealed class PlayerController : Component, IUpdatable
{
    [DesignerField]
    public float Speed;

    private Rigidbody? _body;

    public void Update()
    {
        if (_body is null)
        {
            return;
        }

        var step = Speed * Time.DeltaTime;
        var h = Input.GetAxis("Horizontal");
        var v = Input.GetAxis("Vertical");
        _body.AddTorque(new Vector3(h * step, 0f, v * step));
    }

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        if (_body is null)
        {
            World.Log.Error($"PlayerController on '{Transform.PathFromRoot}': its object has no Rigidbody to roll.");
        }
    }
}
