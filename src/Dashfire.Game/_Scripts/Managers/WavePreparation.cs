using Dashfire.Engine.Core;
using Dashfire.Engine.UI;

namespace Dashfire.Game;

/// <summary>
/// Copies the waves of the fights to come a little at a time, from the second frame after a fight
/// gate's chunk came: the plan of the missiles their guns will fire, then one wave a frame, then
/// those missiles, a few a frame. The copies wait switched off under a holder of their own until
/// their wave's turn. A fight's list holds its templates until each is replaced by its copy, so a
/// wave whose turn comes first is still there to be copied then.
/// </summary>
internal sealed class WavePreparation
{
    // A wave takes a fraction of a millisecond to copy, a missile much less: a step stays small beside a frame.
    private const int MissilesPerStep = 8;

    // The gate's chunk and its first start steps take the frame it came on and the next.
    private const int FramesLeftToTheChunk = 2;

    // A hit, a death and a shot of every enemy of a wave may sound at once.
    private const int SoundsPerEnemy = 3;

    // Trigger contacts that may begin in one step: a missile with its target and a range box, an
    // enemy with the character's gun range and its body.
    private const int ContactsPerMissile = 2;
    private const int ContactsPerEnemy = 2;

    private readonly World _world;
    private readonly Transform _anchor;
    private readonly Transform _holder;
    private readonly List<Fight> _fights = new(2);
    private readonly Dictionary<MissileBase, int> _wave = [];
    private readonly Dictionary<MissileBase, int> _most = [];
    private readonly List<WorldBar> _bars = [];

    public WavePreparation(World world, Transform anchor, Transform holder)
    {
        _world = world;
        _anchor = anchor;
        _holder = holder;
    }

    /// <summary>Whether <paramref name="group"/> is a prepared copy waiting for its wave.</summary>
    public bool IsCopy(EnemyGroup group) => !group.IsDestroyed && group.Transform.Parent == _holder;

    /// <summary>
    /// Queues the waves in <paramref name="waves"/> (templates, in wave order) to be copied over the
    /// coming frames; each entry is replaced by its copy in place. Nothing is copied on this frame.
    /// </summary>
    public void Queue(List<EnemyGroup> waves) => _fights.Add(new Fight(waves, _world.Time.FrameCount + FramesLeftToTheChunk));

    /// <summary>Stops preparing the fight of <paramref name="waves"/>; the copies already made are the caller's.</summary>
    public void Forget(List<EnemyGroup> waves)
    {
        for (var i = _fights.Count - 1; i >= 0; i--)
        {
            if (_fights[i].Waves == waves)
            {
                _fights.RemoveAt(i);
            }
        }
    }

    /// <summary>Makes every missile still to come for the fight of <paramref name="waves"/> now, as one of its waves is due.</summary>
    public void ReserveMissilesNow(List<EnemyGroup> waves)
    {
        foreach (var fight in _fights)
        {
            if (fight.Waves == waves)
            {
                PlanMissiles(fight);
                while (ReserveSomeMissiles(fight, int.MaxValue))
                {
                }
            }
        }
    }

    /// <summary>Does one step of the oldest fight's copies; false once nothing is left to do.</summary>
    public bool Step()
    {
        while (_fights.Count > 0)
        {
            var fight = _fights[0];
            if (_world.Time.FrameCount < fight.FromFrame)
            {
                return true;
            }

            // Reading the plan from the waves still to come is a step of its own, so the first
            // frames of a fight's code stay apart.
            if (PlanMissiles(fight) || CopyNextWave(fight) || ReserveSomeMissiles(fight, MissilesPerStep))
            {
                return true;
            }

            _fights.RemoveAt(0);
        }

        return false;
    }

    private bool CopyNextWave(Fight fight)
    {
        var waves = fight.Waves;
        for (var i = 0; i < waves.Count; i++)
        {
            var wave = waves[i];
            if (wave is not null && !IsCopy(wave))
            {
                // Woken at the anchor, so every creation step runs now, then put away until its wave.
                var copy = _world.Instantiate(wave.GameObject, _anchor);
                copy.SetActive(false);
                copy.Transform.SetParent(_holder, worldPositionStays: false);
                waves[i] = copy.GetComponent<EnemyGroup>()!;
                MakeRoomFor(copy);
                return true;
            }
        }

        return false;
    }

    // The wave's health bars show as its enemies are hit, and its sounds overlap: the lists that
    // hold them get room for the whole wave now, not in the fight.
    private void MakeRoomFor(GameObject wave)
    {
        _bars.Clear();
        wave.GetComponentsInChildren(_bars, includeInactive: true);
        _world.Ui.ReserveWorldBars(_world.Ui.WorldBars.Count + _bars.Count);
        _bars.Clear();
        var enemies = wave.GetComponent<EnemyGroup>()!.Enemies.Count;
        _world.Audio.ReserveOneShots(_world.Audio.OneShots.Count + (SoundsPerEnemy * enemies));
    }

    // Some of the missiles the fight's guns will fire; false once all of them are made. The last
    // step of a kind switches all its missiles on and off together, as a volley of them all would,
    // so every list that holds flying missiles has room for them before the fight.
    private bool ReserveSomeMissiles(Fight fight, int most)
    {
        var missiles = fight.Missiles!;
        if (fight.NextMissile >= missiles.Count)
        {
            return false;
        }

        if (BulletContainer.Instance is not { IsDestroyed: false } container || Player.Instance is null)
        {
            fight.NextMissile = missiles.Count;
            return false;
        }

        var reserve = missiles[fight.NextMissile];
        if (fight.MissilesMade < reserve.Count)
        {
            fight.MissilesMade = (int)Math.Min(reserve.Count, (long)fight.MissilesMade + most);
            container.Reserve(reserve.Template, fight.MissilesMade);
            if (fight.MissilesMade < reserve.Count)
            {
                return true;
            }
        }

        container.RehearseVolley(reserve.Template);
        _world.Physics.ReserveTriggerContacts((ContactsPerMissile * reserve.Count) + (ContactsPerEnemy * fight.MostEnemies));
        fight.NextMissile++;
        fight.MissilesMade = 0;
        return true;
    }

    // Enough missiles for the wave that fires the most of each kind, read from the waves still to
    // come; false if the plan was made already.
    private bool PlanMissiles(Fight fight)
    {
        if (fight.Missiles is not null)
        {
            return false;
        }

        fight.Missiles = [];
        _most.Clear();
        foreach (var group in fight.Waves)
        {
            if (group is null)
            {
                continue;
            }

            _wave.Clear();
            fight.MostEnemies = Math.Max(fight.MostEnemies, group.Enemies.Count);
            foreach (var enemy in group.Enemies)
            {
                if (enemy is not null && enemy.ShootingModule is { MissileTemplate: { } template } gun)
                {
                    _wave[template] = _wave.GetValueOrDefault(template) + gun.MostMissilesInFlight;
                }
            }

            foreach (var (template, count) in _wave)
            {
                _most[template] = Math.Max(_most.GetValueOrDefault(template), count);
            }
        }

        foreach (var (template, count) in _most)
        {
            fight.Missiles.Add(new MissileReserve(template, count));
        }

        return true;
    }

    /// <summary>One fight's list of waves and the missiles it needs, with how far their copies are.</summary>
    private sealed class Fight(List<EnemyGroup> waves, long fromFrame)
    {
        public List<EnemyGroup> Waves { get; } = waves;

        public long FromFrame { get; } = fromFrame;

        public List<MissileReserve>? Missiles { get; set; }

        public int NextMissile { get; set; }

        public int MissilesMade { get; set; }

        public int MostEnemies { get; set; }
    }

    /// <summary>How many missiles of one template a fight needs.</summary>
    private sealed class MissileReserve(MissileBase template, int count)
    {
        public MissileBase Template { get; } = template;

        public int Count { get; } = count;
    }
}
