/*
 * Times physics steps and a ray over a level 300 units long, built once in Setup. BuildChunk lays
 * the static colliders, Setup adds the movers and keeps their transforms in _movers, and
 * StepWithRunners advances those before each step. Running a whole lap before measuring lets the
 * physics world see the movers at every part of the level first.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;
using Dashfire.Engine.Scenes;
using Dashfire.Engine.Time;
using Dashfire.Testing;

namespace Dashfire.Benchmarks;

/// <summary>
/// One physics step of a running level: three chunks of 200 static colliders along Z (floor
/// pieces, scenery, coins and spawn triggers) and 30 trigger spheres running forward through them.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int ChunkCount = 3;
    private const float ChunkLength = 100f;
    private const int MoverCount = 30;
    private const float MoverStep = 0.3f;

    private readonly List<Transform> _movers = [];
    private TestGame _game = null!;
    private PhysicsWorld _physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new TestGame();
        _game.AddScene("Run", scene =>
        {
            for (var chunk = 0; chunk < ChunkCount; chunk++)
            {
                BuildChunk(scene, chunk * ChunkLength);
            }

            for (var i = 0; i < MoverCount; i++)
            {
                // Movers take three lanes at x = -2, 0 and 2 and stand 300 / 30 = 10 units apart,
                // so mover 4 starts at x 0, z 40.
                var mover = scene.CreateObject(i == 0 ? "Player" : $"Runner{i}")
                    .Place(new Vector3(((i % 3) - 1) * 2f, 1f, i * (ChunkCount * ChunkLength / MoverCount)));
                mover.AddComponent<SphereCollider>().IsTrigger = true;
                mover.AddComponent<EntryCounter>();
                _movers.Add(mover.Transform);
            }
        }).Boot();
        _game.Step(2);
        _physics = _game.World.Physics;

        // Warm the pools: one full lap of the movers over the level.
        for (var i = 0; i < (int)(ChunkCount * ChunkLength / MoverStep); i++)
        {
            // A lap is 300 units at 0.3 a step, so about 1,000 steps.
            StepWithRunners();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void StepWithRunners()
    {
        var end = ChunkCount * ChunkLength;
        foreach (var mover in _movers)
        {
            var position = mover.Position;
            position.Z += MoverStep;
            if (position.Z > end)
            {
                // Subtracting the length, and not resetting to zero, keeps the spacing between
                // movers: 300.2 becomes 0.2.
                position.Z -= end;
            }

            mover.Position = position;
        }

        // Runs after all movers have their new positions, so this step sees the whole move.
        _physics.FixedStep(GameTime.FixedDeltaTime);
    }

    [Benchmark]
    public void StepWithNothingMoving() => _physics.FixedStep(GameTime.FixedDeltaTime);

    /// <summary>
    /// The floor's top face is at y = -0.5 + 0.5 = 0, 2 units below the origin and within the ray's
    /// reach of 5. In this layout z = 150 is the seam between two floor pieces and the centre of a
    /// spawn trigger.
    /// </summary>
    [Benchmark]
    public bool GroundRay() => _physics.Raycast(new Vector3(0f, 2f, 150f), -Vector3.UnitY, 5f, Layers.AllLayers, out _);

    private static void BuildChunk(SceneBuilder scene, float start)
    {
        // 20 floor pieces, 60 scenery boxes, 100 coins and 20 spawn triggers.
        for (var i = 0; i < 20; i++)
        {
            // Centres at 2.5, 7.5 and so on with a length of 5 tile the chunk from 0 to 100
            // without gaps.
            var floor = scene.CreateObject("Floor").Place(new Vector3(0f, -0.5f, start + 2.5f + (5f * i)));
            floor.Layer = Layers.Floor;
            floor.AddComponent<BoxCollider>().Size = new Vector3(8f, 1f, 5f);
        }

        for (var i = 0; i < 60; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // Alternates sides at 6 to 14 units from the middle. The boxes are 1.5 wide, so the
            // nearest edge is at 5.25, clear of the floor's edge at 4 and of the movers' lanes.
            var scenery = scene.CreateObject("Scenery").Place(new Vector3(side * (6f + (i % 5 * 2f)), 1f, start + (i * 1.6f)));
            scenery.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 2f + (i % 3), 1.5f);
        }

        for (var i = 0; i < 100; i++)
        {
            // Coins share the movers' lanes and height, one for each unit of length, so runners
            // keep entering and leaving them.
            var coin = scene.CreateObject("Coin").Place(new Vector3(((i % 3) - 1) * 2f, 1f, start + i + 0.5f));
            var box = coin.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f);
            box.IsTrigger = true;
        }

        for (var i = 0; i < 20; i++)
        {
            // Each trigger spans the floor's full width and y from 0 to 4, so movers in all three
            // lanes pass through it.
            var spawn = scene.CreateObject("Spawn").Place(new Vector3(0f, 2f, start + (5f * i)));
            var box = spawn.AddComponent<BoxCollider>();
            box.Size = new Vector3(8f, 4f, 1f);
            box.IsTrigger = true;
        }
    }
}

/// <summary>Counts the trigger entries of its object, as a pickup or a spawner would react.</summary>
public sealed class EntryCounter : Component, ITriggerListener
{
    public int Entries { get; private set; }

    public void OnTriggerEnter(Collider other) => Entries++;

    public void OnTriggerExit(Collider other)
    {
    }
}

internal static class PlacementExtensions
{
    /// <summary>
    /// Sets the local position, which is the world position for an object without a parent, and
    /// returns the object so calls can be chained.
    /// </summary>
    public static GameObject Place(this GameObject gameObject, Vector3 position)
    {
        gameObject.Transform.LocalPosition = position;
        return gameObject;
    }
}
