/*
 * Assembles the demo world in code through a SceneBuilder. Build runs in a fixed order: AddChunk
 * fills the shared coin list, AddRunner copies that list into its ShowcaseRunner, and AddCameras
 * then aims both virtual cameras at the transform AddRunner returns. Chunks lie end to end along
 * +z, and their contents are placed in chunk-local coordinates. Many heights depend on one
 * another: the track surface is at y = 0, the grass at -0.55, the beach at -0.9 and the sea at
 * -1.2, so moving one layer means checking its neighbours. Shapes go through Renderer, directly or
 * by way of Block.
 */
using System.Numerics;
using Dashfire.Engine.Cameras;
using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;
using Dashfire.Engine.Rendering;
using Dashfire.Engine.Scenes;
using Color = Dashfire.Engine.Mathematics.Color;

namespace Dashfire.Desktop.Rendering.Showcase;

/// <summary>
/// A scene that shows off the renderer: a few chunks of track over water with islands of trees,
/// rocks and a tower, a running character with a trail and blob shadow, coins that burst into
/// sparkles, a boost pad's fountain, and two cameras that take turns.
/// </summary>
internal static class ShowcaseScene
{
    public const string Name = "showcase";

    /// <summary>
    /// The tower, boost pad and coin rules in AddChunk test for indices 1, 2 and 3, so a count
    /// below 4 silently loses some of them. Five chunks of 30 cover z from 0 to 150.
    /// </summary>
    private const int ChunkCount = 5;
    /// <summary>
    /// Coins, obstacles, towers and the pad use fixed z values up to about 23 within a chunk, so a
    /// shorter chunk would push them over into the next one.
    /// </summary>
    private const float ChunkLength = 30f;
    /// <summary>
    /// The obstacles do not follow this width: they sit at x = ±2.1 and are 1.6 wide, so they reach
    /// 2.9, just inside the half width of 3.
    /// </summary>
    private const float TrackWidth = 6f;

    private static readonly Color Track = Color.FromHex("#EEE6D6");
    private static readonly Color TrackLine = Color.FromHex("#D9CDB8");
    private static readonly Color Edge = Color.FromHex("#2EC4C9");
    private static readonly Color EdgeAlternate = Color.FromHex("#FF6F91");
    private static readonly Color Water = Color.FromHex("#3FA7D6");
    private static readonly Color Grass = Color.FromHex("#7BCB5A");
    private static readonly Color Sand = Color.FromHex("#F2D8A7");
    private static readonly Color Trunk = Color.FromHex("#8A5A3C");
    private static readonly Color Leaves = Color.FromHex("#3FA34D");
    private static readonly Color LeavesLight = Color.FromHex("#6CC551");
    private static readonly Color Rock = Color.FromHex("#9AA3AE");
    private static readonly Color Stone = Color.FromHex("#EADFCB");
    private static readonly Color Roof = Color.FromHex("#E4573D");
    private static readonly Color Player = Color.FromHex("#FF8C1A");
    private static readonly Color PlayerDark = Color.FromHex("#E0601A");
    /// <summary>
    /// Also colours the runner's feet and the tower windows, so a change here shows in more than
    /// the visor.
    /// </summary>
    private static readonly Color Visor = Color.FromHex("#233A5E");
    private static readonly Color Gold = Color.FromHex("#FFC93C");
    private static readonly Color Boost = Color.FromHex("#3DE0F0");
    private static readonly Color Danger = Color.FromHex("#FF5A36");

    public static CodeScene Create() => new(Name, Build);

    private static void Build(SceneBuilder scene)
    {
        AddSurroundings(scene);
        // Filled chunk by chunk, in order of rising z, and complete before the runner is created,
        // because AddRunner copies the entries rather than keeping this list.
        var coins = new List<GameObject>();
        for (var i = 0; i < ChunkCount; i++)
        {
            AddChunk(scene, i, coins);
        }

        var runner = AddRunner(scene, coins);
        AddCameras(scene, runner);
    }

    private static void AddSurroundings(SceneBuilder scene)
    {
        var environment = scene.CreateObject("Environment");
        var settings = environment.AddComponent<RenderSettings>();
        settings.SkyTopColor = Color.FromHex("#4A90E2");
        settings.SkyHorizonColor = Color.FromHex("#CDE7F7");
        // Equal to the horizon colour, so distant geometry fades into the sky behind it instead of
        // ending in a visible band. Change the two together.
        settings.FogColor = Color.FromHex("#CDE7F7");
        settings.FogStart = 30f;
        // Lies well inside the main camera's far clip of 180, so objects have reached full fog
        // before the far plane cuts them off.
        settings.FogEnd = 115f;
        settings.AmbientColor = Color.FromHex("#6E7FA8");

        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = Color.FromHex("#FFE6C2");
        light.Intensity = 0.8f;

        var sea = scene.CreateObject("Sea");
        // With the scale below, the water spans z from -90 to 230 and x from -110 to 110, beyond
        // both ends of the 150 long track.
        sea.Transform.Position = new Vector3(0f, -1.2f, 70f);
        sea.Transform.LocalScale = new Vector3(220f, 1f, 320f);
        Renderer(sea, PrimitiveShape.Plane, Water, isStatic: true).CastShadows = false;
    }

    /// <summary>
    /// Builds one stretch of track with its scenery. Children hang below the chunk object, so their
    /// z runs from 0 to ChunkLength wherever the chunk stands. New coins are appended to the given
    /// list.
    /// </summary>
    private static void AddChunk(SceneBuilder scene, int index, List<GameObject> coins)
    {
        var chunk = scene.CreateObject($"Chunk {index}");
        chunk.Transform.Position = new Vector3(0f, 0f, index * ChunkLength);
        var edge = index % 2 == 0 ? Edge : EdgeAlternate;
        // The seed comes from the index, so a chunk looks the same on every run and differs from
        // its neighbours. The draws below share this one sequence: adding, removing or reordering
        // a call shifts every later value, including those of the second island.
        var random = new Dashfire.Engine.Services.RandomGenerator(100 + index);

        // Centred half its height below zero, which puts the upper face at y = 0, the level the
        // obstacles stand on.
        Block(scene, chunk, "Track", new Vector3(0f, -0.25f, ChunkLength * 0.5f), new Vector3(TrackWidth, 0.5f, ChunkLength), Track);
        // Reaches from -2.0 to -0.4, so it overlaps the underside of the track at -0.5 and goes
        // down through the water at -1.2. Being 4 shorter than the chunk, it leaves a gap of 4
        // between neighbouring pillars.
        Block(scene, chunk, "Pillar", new Vector3(0f, -1.2f, ChunkLength * 0.5f), new Vector3(TrackWidth * 0.6f, 1.6f, ChunkLength - 4f), TrackLine);
        // The extra 0.2 is half the edge's own width, so its inner face meets the side of the
        // track. It spans y from -0.45 to 0.25 and forms a low kerb.
        Block(scene, chunk, "Left edge", new Vector3(-(TrackWidth * 0.5f) - 0.2f, -0.1f, ChunkLength * 0.5f), new Vector3(0.4f, 0.7f, ChunkLength), edge);
        Block(scene, chunk, "Right edge", new Vector3((TrackWidth * 0.5f) + 0.2f, -0.1f, ChunkLength * 0.5f), new Vector3(0.4f, 0.7f, ChunkLength), edge);
        // Starting at half a step keeps the spacing even across the seam: the last line is at 28.5
        // and the next chunk's first at 31.5, again 3 apart.
        for (var z = 1.5f; z < ChunkLength; z += 3f)
        {
            // The upper face is at 0.015, slightly above the track, so the two surfaces do not
            // coincide and flicker.
            Block(scene, chunk, "Line", new Vector3(0f, 0.005f, z), new Vector3(TrackWidth, 0.02f, 0.12f), TrackLine);
        }

        // Islands on both sides, with trees and rocks; a tower on the second chunk.
        foreach (var side in new[] { -1f, 1f })
        {
            var offset = random.Range(-6f, 6f);
            var islandX = side * random.Range(13f, 17f);
            var island = Renderer(scene.CreateObject("Island", chunk.Transform), PrimitiveShape.Cylinder, Grass, isStatic: true);
            // The cylinder is 1 high, so its top is at -1.05 + 0.5 = -0.55, the ground height used
            // for the trees and towers.
            island.Transform.LocalPosition = new Vector3(islandX, -1.05f, (ChunkLength * 0.5f) + offset);
            island.Transform.LocalScale = new Vector3(13f, 1f, 22f);
            var beach = Renderer(scene.CreateObject("Beach", chunk.Transform), PrimitiveShape.Cylinder, Sand, isStatic: true);
            // Shares the island's centre but is 2 wider and longer, which leaves a sand rim 1
            // wide. Its top at -0.9 stays below the grass and above the sea.
            beach.Transform.LocalPosition = new Vector3(islandX, -1.2f, (ChunkLength * 0.5f) + offset);
            beach.Transform.LocalScale = new Vector3(15f, 0.6f, 24f);

            for (var t = 0; t < 5; t++)
            {
                var position = new Vector3(islandX + random.Range(-4.5f, 4.5f), -0.55f, (ChunkLength * 0.5f) + offset + random.Range(-8f, 8f));
                AddTree(scene, chunk, position, random.Range(0.8f, 1.35f), random.Range(0f, 360f));
            }

            for (var r = 0; r < 3; r++)
            {
                var rock = Renderer(scene.CreateObject("Rock", chunk.Transform), PrimitiveShape.Sphere, Rock, isStatic: true);
                var size = random.Range(0.8f, 1.8f);
                // The centre rises with size by less than half the rock's height, so the rock
                // stays partly sunk. For size 1 the centre is at -0.3 and the lowest point, before
                // tilting, at -0.7, which is 0.15 under the grass.
                rock.Transform.LocalPosition = new Vector3(islandX + random.Range(-5f, 5f), -0.5f + (size * 0.2f), (ChunkLength * 0.5f) + offset + random.Range(-9f, 9f));
                rock.Transform.LocalScale = new Vector3(size * 1.3f, size * 0.8f, size);
                rock.Transform.LocalEulerAngles = new Vector3(random.Range(-15f, 15f), random.Range(0f, 360f), random.Range(-15f, 15f));
            }
        }

        if (index == 1)
        {
            AddTower(scene, chunk, new Vector3(-15f, -0.55f, 18f));
        }

        if (index == 3)
        {
            AddTower(scene, chunk, new Vector3(16f, -0.55f, 8f));
        }

        // The first chunk gets neither coins nor an obstacle, which leaves the runner, starting at
        // z = 4, a clear opening stretch.
        if (index > 0)
        {
            for (var c = 0; c < 4; c++)
            {
                var z = 5f + (c * 3f);
                // The sine takes the distance along the whole track, not the local z, so the weave
                // continues smoothly from chunk to chunk. For chunk 1 and z = 5 the angle is 35 *
                // 0.08 = 2.8, giving x = 0.9 * 0.33, about 0.3.
                coins.Add(AddCoin(scene, chunk, new Vector3(0.9f * MathF.Sin(((index * ChunkLength) + z) * 0.08f), 0.9f, z)));
            }

            // Even chunks block the left side and odd ones the right. The inner face is at 1.3
            // from the centre, outside the coins' largest swing of 0.9.
            Block(scene, chunk, "Obstacle", new Vector3(index % 2 == 0 ? -2.1f : 2.1f, 0.6f, 22f), new Vector3(1.6f, 1.2f, 1.2f), Danger);
        }

        if (index == 2)
        {
            AddBoostPad(scene, chunk, new Vector3(0f, 0.02f, 20f));
        }
    }

    /// <summary>
    /// The position is the foot of the trunk. Offsets and scales are both multiplied by size, so
    /// the parts keep overlapping at any size: at size 1 the trunk spans 0 to 1.2, the lower cone
    /// 0.9 to 2.9 and the upper 2.2 to 3.8 above the ground.
    /// </summary>
    private static void AddTree(SceneBuilder scene, GameObject chunk, Vector3 position, float size, float yaw)
    {
        var trunk = Renderer(scene.CreateObject("Trunk", chunk.Transform), PrimitiveShape.Cylinder, Trunk, isStatic: true);
        trunk.Transform.LocalPosition = position + new Vector3(0f, 0.6f * size, 0f);
        trunk.Transform.LocalScale = new Vector3(0.35f, 1.2f, 0.35f) * size;
        var lower = Renderer(scene.CreateObject("Leaves", chunk.Transform), PrimitiveShape.Cone, Leaves, isStatic: true);
        lower.Transform.LocalPosition = position + new Vector3(0f, 1.9f * size, 0f);
        lower.Transform.LocalScale = new Vector3(2.2f, 2f, 2.2f) * size;
        lower.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var upper = Renderer(scene.CreateObject("Leaves top", chunk.Transform), PrimitiveShape.Cone, LeavesLight, isStatic: true);
        upper.Transform.LocalPosition = position + new Vector3(0f, 3f * size, 0f);
        upper.Transform.LocalScale = new Vector3(1.5f, 1.6f, 1.5f) * size;
        upper.Transform.LocalEulerAngles = new Vector3(0f, yaw + 20f, 0f);
    }

    /// <summary>
    /// Stacks the parts upwards from the given foot point: the body ends at 8, the band covers 7.85
    /// to 8.35 and the roof starts at 8.3, so the small overlaps hide the joints.
    /// </summary>
    private static void AddTower(SceneBuilder scene, GameObject chunk, Vector3 position)
    {
        var body = Renderer(scene.CreateObject("Tower", chunk.Transform), PrimitiveShape.Cylinder, Stone, isStatic: true);
        body.Transform.LocalPosition = position + new Vector3(0f, 4f, 0f);
        body.Transform.LocalScale = new Vector3(3f, 8f, 3f);
        var band = Renderer(scene.CreateObject("Tower band", chunk.Transform), PrimitiveShape.Cylinder, Roof, isStatic: true);
        band.Transform.LocalPosition = position + new Vector3(0f, 8.1f, 0f);
        band.Transform.LocalScale = new Vector3(3.6f, 0.5f, 3.6f);
        var roof = Renderer(scene.CreateObject("Tower roof", chunk.Transform), PrimitiveShape.Cone, Roof, isStatic: true);
        roof.Transform.LocalPosition = position + new Vector3(0f, 9.9f, 0f);
        roof.Transform.LocalScale = new Vector3(4f, 3.2f, 4f);
        var window = Renderer(scene.CreateObject("Tower window", chunk.Transform), PrimitiveShape.Box, Visor, isStatic: true);
        // Gives +1 for a tower left of the track and -1 for one on the right, so the window faces
        // the track. At x = 0 it would be 0 and the window would vanish inside the body.
        var towards = MathF.Sign(-position.X);
        // The body's radius is 1.5, and a window 0.2 thick centred at 1.45 reaches 1.55, so it
        // stands out from the wall by 0.05.
        window.Transform.LocalPosition = position + new Vector3(towards * 1.45f, 5.5f, 0f);
        window.Transform.LocalScale = new Vector3(0.2f, 1.2f, 0.7f);
    }

    /// <summary>
    /// Returns the inner coin, not the spot. The particle and feedback components sit on the
    /// parent, so hiding or moving the coin leaves the object that emits the sparkles alone.
    /// </summary>
    private static GameObject AddCoin(SceneBuilder scene, GameObject chunk, Vector3 position)
    {
        var spot = scene.CreateObject("Coin spot", chunk.Transform);
        spot.Transform.LocalPosition = position;
        var sparkles = spot.AddComponent<ParticleEffect>();
        sparkles.BurstCount = 18;
        sparkles.Lifetime = 0.6f;
        sparkles.StartSpeed = 4.5f;
        sparkles.Spread = 160f;
        sparkles.StartSize = 0.35f;
        sparkles.EndSize = 0.05f;
        sparkles.StartColor = Color.FromHex("#FFE27A");
        sparkles.EndColor = Gold.WithAlpha(0f);
        sparkles.Gravity = 6f;
        spot.AddComponent<FeedbackPlayer>();
        spot.AddComponent<ParticleBurstEffect>();

        var coin = scene.CreateObject("Coin", spot.Transform);
        coin.AddComponent<Spinner>();
        var disc = Renderer(scene.CreateObject("Disc", coin.Transform), PrimitiveShape.Cylinder, Gold, isStatic: false);
        // Stands the flat cylinder on its rim. The tilt is on the disc and the Spinner on its
        // parent, so the two rotations do not overwrite each other.
        disc.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        disc.Transform.LocalScale = new Vector3(0.7f, 0.12f, 0.7f);
        disc.Material.Emissive = new Color(0.25f, 0.17f, 0f);
        return coin;
    }

    private static void AddBoostPad(SceneBuilder scene, GameObject chunk, Vector3 position)
    {
        var pad = Renderer(scene.CreateObject("Boost pad", chunk.Transform), PrimitiveShape.Box, Boost, isStatic: true);
        // At 0.06 thick, the pad's upper face is at 0.05, above the track lines at 0.015, so they
        // do not show through it.
        pad.Transform.LocalPosition = position;
        pad.Transform.LocalScale = new Vector3(2.4f, 0.06f, 3f);
        pad.Material.Emissive = new Color(0.1f, 0.35f, 0.4f);
        var fountain = scene.CreateObject("Boost sparkles", chunk.Transform);
        fountain.Transform.LocalPosition = position;
        var effect = fountain.AddComponent<ParticleEffect>();
        effect.PlayOnEnable = true;
        // No burst: the fountain is a steady stream. At 30 particles a second living 1.1 seconds,
        // about 33 are alive at once.
        effect.BurstCount = 0;
        effect.EmissionRate = 30f;
        effect.Lifetime = 1.1f;
        effect.StartSpeed = 3f;
        effect.Spread = 30f;
        effect.Gravity = 1f;
        effect.StartSize = 0.25f;
        effect.EndSize = 0.05f;
        effect.StartColor = Boost;
        effect.EndColor = Color.White.WithAlpha(0f);
    }

    /// <summary>
    /// Builds the figure facing +z, with the visor in front and the backpack behind. The parts are
    /// children of the root, so moving the root carries them along. The returned transform is what
    /// the cameras follow.
    /// </summary>
    private static Transform AddRunner(SceneBuilder scene, List<GameObject> coins)
    {
        var root = scene.CreateObject("Runner");
        root.Transform.Position = new Vector3(0f, 0f, 4f);
        var runner = root.AddComponent<ShowcaseRunner>();
        runner.Coins.AddRange(coins);

        var body = Renderer(scene.CreateObject("Body", root.Transform), PrimitiveShape.Capsule, Player, isStatic: false);
        body.Transform.LocalPosition = new Vector3(0f, 0.85f, 0f);
        body.Transform.LocalScale = new Vector3(0.8f, 0.5f, 0.7f);
        var head = Renderer(scene.CreateObject("Head", root.Transform), PrimitiveShape.Sphere, Player, isStatic: false);
        head.Transform.LocalPosition = new Vector3(0f, 1.75f, 0f);
        head.Transform.LocalScale = new Vector3(0.75f, 0.7f, 0.75f);
        var visor = Renderer(scene.CreateObject("Visor", root.Transform), PrimitiveShape.Box, Visor, isStatic: false);
        visor.Transform.LocalPosition = new Vector3(0f, 1.8f, 0.3f);
        visor.Transform.LocalScale = new Vector3(0.55f, 0.2f, 0.2f);
        var crest = Renderer(scene.CreateObject("Crest", root.Transform), PrimitiveShape.Cone, PlayerDark, isStatic: false);
        crest.Transform.LocalPosition = new Vector3(0f, 2.15f, -0.1f);
        crest.Transform.LocalScale = new Vector3(0.3f, 0.55f, 0.3f);
        crest.Transform.LocalEulerAngles = new Vector3(-30f, 0f, 0f);
        var pack = Renderer(scene.CreateObject("Backpack", root.Transform), PrimitiveShape.Box, PlayerDark, isStatic: false);
        pack.Transform.LocalPosition = new Vector3(0f, 1f, -0.38f);
        pack.Transform.LocalScale = new Vector3(0.5f, 0.55f, 0.25f);
        foreach (var side in new[] { -1f, 1f })
        {
            var arm = Renderer(scene.CreateObject("Arm", root.Transform), PrimitiveShape.Sphere, PlayerDark, isStatic: false);
            arm.Transform.LocalPosition = new Vector3(side * 0.5f, 1.0f, 0.05f);
            arm.Transform.LocalScale = new Vector3(0.28f, 0.28f, 0.28f);
        }

        var left = Renderer(scene.CreateObject("Left foot", root.Transform), PrimitiveShape.Box, Visor, isStatic: false);
        left.Transform.LocalScale = new Vector3(0.25f, 0.22f, 0.38f);
        var right = Renderer(scene.CreateObject("Right foot", root.Transform), PrimitiveShape.Box, Visor, isStatic: false);
        right.Transform.LocalScale = new Vector3(0.25f, 0.22f, 0.38f);
        // The feet get a scale but no position here; their transforms go to the runner component,
        // as do the trail and the landing dust below.
        runner.LeftFoot = left.Transform;
        runner.RightFoot = right.Transform;

        var trailPoint = scene.CreateObject("Trail", root.Transform);
        trailPoint.Transform.LocalPosition = new Vector3(0f, 0.9f, -0.35f);
        var trail = trailPoint.AddComponent<TrailRenderer>();
        trail.Width = 0.5f;
        trail.EndWidth = 0.02f;
        trail.Lifetime = 0.3f;
        trail.StartColor = Color.FromHex("#FFD36BB0");
        trail.EndColor = Player.WithAlpha(0f);
        runner.Trail = trail;

        var dust = scene.CreateObject("Landing dust", root.Transform);
        dust.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var puff = dust.AddComponent<ParticleEffect>();
        puff.BurstCount = 14;
        puff.Lifetime = 0.5f;
        puff.StartSpeed = 2.5f;
        puff.Spread = 300f;
        puff.Gravity = 2f;
        puff.StartSize = 0.45f;
        puff.EndSize = 0.1f;
        puff.StartColor = Color.White.WithAlpha(0.8f);
        puff.EndColor = Color.White.WithAlpha(0f);
        runner.LandingDust = puff;
        return root.Transform;
    }

    private static void AddCameras(SceneBuilder scene, Transform runner)
    {
        var main = scene.CreateObject("Main Camera");
        var camera = main.AddComponent<MainCamera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 180f;
        // Shorter than the cycler's interval of 4 below, so a blend can finish before the next
        // switch begins.
        camera.BlendDuration = 1.5f;
        camera.BlendCurve = CameraBlendCurve.EaseInOut;

        var chase = AddVirtualCamera(scene, "Chase camera", runner, new Vector3(0f, 5.5f, -8.5f), new Vector3(0f, 1f, 5f), 58f);
        var side = AddVirtualCamera(scene, "Side camera", runner, new Vector3(5.5f, 3.2f, -5.5f), new Vector3(0f, 1.2f, 2f), 55f);
        var director = scene.CreateObject("Camera director");
        var cycler = director.AddComponent<CameraPriorityCycler>();
        cycler.Interval = 4f;
        cycler.Cameras.Add(chase);
        cycler.Cameras.Add(side);
    }

    private static VirtualCamera AddVirtualCamera(SceneBuilder scene, string name, Transform target, Vector3 offset, Vector3 lookOffset, float fieldOfView)
    {
        var owner = scene.CreateObject(name);
        // Starts the camera at its follow position, so it need not glide in from the origin. This
        // reads the target's position, so the target must be placed first.
        owner.Transform.Position = target.Position + offset;
        var body = owner.AddComponent<FollowOffsetBody>();
        body.FollowOffset = offset;
        // Damps the sideways and vertical axes only; z, the direction of the run, gets zero.
        body.Damping = new Vector3(0.25f, 0.3f, 0f);
        var aim = owner.AddComponent<LookAtAim>();
        aim.TargetOffset = lookOffset;
        var camera = owner.AddComponent<VirtualCamera>();
        camera.Follow = target;
        camera.LookAt = target;
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    /// <summary>
    /// Adds a static box to a chunk. Position is the box's centre in chunk space and size its full
    /// extent, not half.
    /// </summary>
    private static void Block(SceneBuilder scene, GameObject chunk, string name, Vector3 position, Vector3 size, Color color)
    {
        var block = Renderer(scene.CreateObject(name, chunk.Transform), PrimitiveShape.Box, color, isStatic: true);
        block.Transform.LocalPosition = position;
        block.Transform.LocalScale = size;
    }

    private static MeshRenderer Renderer(GameObject owner, PrimitiveShape shape, Color color, bool isStatic)
    {
        var renderer = owner.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Static = isStatic;
        // A new material per renderer, so callers can set Emissive on the coin disc or boost pad
        // without changing other objects of the same colour.
        renderer.Material = new Material { Color = color };
        return renderer;
    }
}
