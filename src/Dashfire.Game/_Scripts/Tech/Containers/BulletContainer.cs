using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Tweens;

namespace Dashfire.Game;

/// <summary>
/// Holds every missile in flight under one object, so a stage switch or the end of the level can
/// clear them all. Cleared missiles shrink for half a second, still flying and still able to hit.
/// </summary>
public sealed class BulletContainer : SceneSingleton<BulletContainer>, IFinishable
{
    private const float ShrinkSeconds = 0.5f;

    [DesignerField(NotEmpty = true)]
    private Transform _container = null!;

    /// <summary>The parent of every missile.</summary>
    public Transform Container => _container;

    /// <summary>Removes every missile: at once, or after a half-second shrink.</summary>
    public void DestroyAllBullets(bool immediate)
    {
        var missiles = _container.Children;
        for (var i = missiles.Count - 1; i >= 0; i--)
        {
            var missile = missiles[i].GameObject;
            if (immediate)
            {
                World.Destroy(missile);
            }
            else
            {
                missile.Transform.ScaleTo(Vector3.Zero, ShrinkSeconds).OnComplete(() => World.Destroy(missile));
            }
        }
    }

    public void StartActionOnWin() => DestroyAllBullets(false);

    public void StartActionOnLose() => DestroyAllBullets(false);
}
