using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;
using Dashfire.Engine.Scenes;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Support;

/// <summary>The pieces of a fight for fixtures: missile templates, the missile container, guns and enemies.</summary>
internal static class FightKit
{
    /// <summary>A missile template: a small trigger sphere with <see cref="MissileBase"/>.</summary>
    public static MissileBase Missile(float speed = 20f, float damage = 10f, float lifeTime = 5f, float radius = 0.3f)
    {
        var template = TestGame.Build("Missile");
        var collider = template.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        collider.Radius = radius;
        var missile = template.AddComponent<MissileBase>();
        Designer.Set(missile, "_speed", speed);
        Designer.Set(missile, "_damage", damage);
        Designer.Set(missile, "_lifeTime", lifeTime);
        return missile;
    }

    /// <summary>A scene object holding every missile.</summary>
    public static BulletContainer AddBulletContainer(SceneBuilder scene)
    {
        var holder = scene.CreateObject("Bullets");
        return Designer.Set(holder.AddComponent<BulletContainer>(), "_container", holder.Transform);
    }

    /// <summary>Sets a gun's designer values, with a spawn point child at the gun's own place.</summary>
    public static T Arm<T>(SceneBuilder scene, T gun, MissileBase missile, float fireRate = 1f, int count = 1, float angle = 1f)
        where T : ShootingModuleBase
    {
        var muzzle = scene.CreateObject("Muzzle", gun.Transform);
        Designer.Set(gun, "_missilePrefab", missile);
        Designer.Set(gun, "_missileSpawnPoint", muzzle.Transform);
        Designer.Set(gun, "_fireRate", fireRate);
        Designer.Set(gun, "_missileCount", count);
        Designer.Set(gun, "_angleBetweenMissiles", angle);
        return gun;
    }

    /// <summary>
    /// A static enemy facing the player (down −Z) at <paramref name="position"/>: a trigger box,
    /// health with a bar, a gun, and counting effect sets unless <paramref name="withFeedbacks"/> is false.
    /// </summary>
    public static StaticEnemyBase AddStaticEnemy(SceneBuilder scene, Vector3 position, Transform? parent = null, float maxHealth = 30f, float damageOnCollision = 15f, MissileBase? missile = null, float fireRate = 1f, bool withFeedbacks = true, List<string>? journal = null)
    {
        var body = scene.CreateObject("Enemy", parent);
        body.Transform.LocalPosition = position;
        body.Transform.LocalRotation = Engine.Mathematics.Angles.FromEuler(0f, 180f, 0f);
        var collider = body.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = new Vector3(1.5f, 2f, 1.5f);
        var enemy = body.AddComponent<StaticEnemyBase>();
        Equip(scene, enemy, maxHealth, damageOnCollision, missile, fireRate, withFeedbacks, journal);
        return enemy;
    }

    public static void Equip(SceneBuilder scene, EnemyBase enemy, float maxHealth, float damageOnCollision, MissileBase? missile, float fireRate, bool withFeedbacks, List<string>? journal = null)
    {
        var body = enemy.GameObject;
        var stats = RunnerGame.AddHealth<EnemyStatsModule>(scene, body, maxHealth);
        Designer.Set(stats, "_linkedEnemy", enemy);
        var feedbacks = body.AddComponent<EnemyFeedBackModule>();
        if (withFeedbacks)
        {
            Designer.Set(feedbacks, "_onDeathFeedbacks", Journaled(scene, body, "death", journal));
            Designer.Set(feedbacks, "_onTakenDamageFeedbacks", Journaled(scene, body, "hit", journal));
        }

        var gun = Arm(scene, body.AddComponent<EnemyShootingModule>(), missile ?? Missile(damage: 1f), fireRate);
        Designer.Set(enemy, "_statsModule", stats);
        Designer.Set(enemy, "_feedBackModule", feedbacks);
        Designer.Set(enemy, "_shootingModule", gun);
        Designer.Set(enemy, "_damageOnCollision", damageOnCollision);
    }

    /// <summary>
    /// An enemy group template of <paramref name="count"/> static enemies standing 2 apart across the
    /// track, tough enough that only the test decides when they die; each with a missile template
    /// of its own unless <paramref name="missile"/> is given for them all.
    /// </summary>
    public static EnemyGroup Group(int count, float maxHealth = 1000f, string name = "Group", List<string>? journal = null, MissileBase? missile = null)
    {
        var builder = new SceneBuilder();
        var root = new GameObject(name);
        var enemies = new List<EnemyBase>();
        for (var i = 0; i < count; i++)
        {
            var enemy = AddStaticEnemy(builder, new Vector3((i - ((count - 1) / 2f)) * 2f, 0f, 0f), root.Transform, maxHealth, missile: missile, journal: journal);
            enemy.GameObject.Name = $"Enemy {i}";
            enemies.Add(enemy);
        }

        return Designer.Set(root.AddComponent<EnemyGroup>(), "_enemies", enemies);
    }

    private static Engine.Feedback.FeedbackPlayer Journaled(SceneBuilder scene, GameObject body, string what, List<string>? journal)
    {
        var set = scene.CreateObject(what, body.Transform);
        var effect = set.AddComponent<JournalEffect>();
        effect.Entry = what;
        effect.Target = journal;
        return set.AddComponent<Engine.Feedback.FeedbackPlayer>();
    }
}

/// <summary>A feedback effect that counts its plays and writes its entry into a journal.</summary>
internal sealed class JournalEffect : Engine.Feedback.FeedbackEffect
{
    public string Entry { get; set; } = "";

    public List<string>? Target { get; set; }

    public int Plays { get; private set; }

    public override void PlayEffect()
    {
        Plays++;
        Target?.Add(Entry);
    }
}
