using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// Keeps this object level with the character along the run: each frame its Z becomes the
/// character's, optionally plus the distance it had at creation. X and Y are never touched.
/// </summary>
public sealed class PlayerZTransformFollow : Component, IUpdatable
{
    [DesignerField]
    private bool _saveOffset = false;

    private float _startOffset;
    private Transform? _playerTransform;

    protected override void Awake()
    {
        if (Player.Instance is { } player)
        {
            Follow(player.Transform);
        }
    }

    // Objects placed before the character in the scene are created before it; they find it here.
    protected override void Start()
    {
        if (_playerTransform is not null)
        {
            return;
        }

        if (Player.Instance is not { } player)
        {
            Log.Error($"{nameof(PlayerZTransformFollow)} on '{Transform.PathFromRoot}' has no {nameof(Player)} in its scene to follow; it stays where it is.");
            Enabled = false;
            return;
        }

        Follow(player.Transform);
    }

    public void Update()
    {
        var playerZ = _playerTransform!.Position.Z;
        var position = Transform.Position;
        Transform.Position = new Vector3(position.X, position.Y, _saveOffset ? playerZ + _startOffset : playerZ);
    }

    private void Follow(Transform playerTransform)
    {
        _playerTransform = playerTransform;
        _startOffset = Transform.Position.Z - playerTransform.Position.Z;
    }
}
