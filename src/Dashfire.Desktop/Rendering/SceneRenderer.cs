using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Rendering;
using Dashfire.Engine.Services;
using Raylib_cs;
using RaylibMesh = Raylib_cs.Mesh;

namespace Dashfire.Desktop.Rendering;

/// <summary>
/// Draws the 3-D world from the main camera: the opaque meshes (the small untextured moving ones
/// gathered into a few draw calls, then static batches and the other moving renderers near to far;
/// all culled by their bounds), the sky gradient behind them, then the soft sprites (blob shadows, trails, particles)
/// in one draw call. With no main camera nothing 3-D is drawn.
/// The engine is left-handed (+X right, +Z forward) and GL is not: the projection keeps the
/// engine's handedness, so faces wound clockwise on screen are the fronts and GL culls the others.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const long MeshIdleFrames = 120;

    private readonly Log _log;
    private readonly GpuMeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly BlobShadows _shadows = new();
    private readonly MovingBatches _moving = new();
    private readonly RenderSettings _defaultSettings = new();
    private LitShader? _lit;
    private LitShader? _litTextured;
    private SpriteShader? _sprites;
    private SkyShader? _sky;
    private SpriteMesh? _spriteMesh;
    private readonly DepthOrder<int> _batchOrder = new();
    private readonly DepthOrder<(MeshRenderer Renderer, RaylibMesh Gpu)> _unbatched = new();
    private long _frame;
    private int _mergedVersion = -1;
    private bool _failed;

    public SceneRenderer(Log log, GameContent content)
    {
        _log = log;
        _meshes = new GpuMeshCache(log);
        _textures = new TextureCache(log, content);
    }

    /// <summary>What the last frame drew, for the benchmark and the tests' logs.</summary>
    public FrameStatistics LastFrame { get; private set; }

    public void Draw(World world)
    {
        _frame++;
        var main = world.Cameras.Main;
        if (main is null || !main.IsActiveAndEnabled || !EnsureLoaded())
        {
            LastFrame = default;
            return;
        }

        var renderWidth = Raylib.GetRenderWidth();
        var renderHeight = Raylib.GetRenderHeight();
        var view = CameraView.Create(world.Cameras.Output, main.NearClip, main.FarClip, renderWidth / (float)Math.Max(1, renderHeight));
        var registry = world.Rendering;
        var settings = registry.Settings ?? _defaultSettings;
        var lighting = FrameLighting.From(registry, settings, view);

        UploadMergedMeshes(registry.StaticBatches);
        Begin3D(view);
        var statistics = DrawOpaque(registry, view, lighting);
        _sky!.Draw(view, settings);
        statistics.Sprites = DrawSprites(registry, view, lighting);
        if (statistics.Sprites > 0)
        {
            // Every sprite is a quad, and all of them go in one call.
            statistics.DrawCalls++;
            statistics.Triangles += 2 * statistics.Sprites;
        }
        End3D();
        LastFrame = statistics;

        if (_frame % 60 == 0)
        {
            KeepMergedMeshes(registry.StaticBatches);
            _meshes.Sweep(_frame, MeshIdleFrames);
        }
    }

    // Merged scenery is made when a scene loads; uploading it then keeps the upload off the frame a chunk appears.
    private void UploadMergedMeshes(StaticBatches statics)
    {
        if (statics.MergedVersion != _mergedVersion)
        {
            _mergedVersion = statics.MergedVersion;
            KeepMergedMeshes(statics);
        }
    }

    // Merged meshes waiting for their next copy stay on the GPU however long they go undrawn.
    private void KeepMergedMeshes(StaticBatches statics)
    {
        var meshes = statics.MergedMeshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            _meshes.TryGet(meshes[i], _frame, out _);
        }
    }

    private FrameStatistics DrawOpaque(RenderRegistry registry, in CameraView view, in FrameLighting lighting)
    {
        var plain = _lit!;
        var textured = _litTextured!;
        plain.SetFrame(lighting);
        textured.SetFrame(lighting);
        var statistics = default(FrameStatistics);
        var frustum = view.Frustum;
        _moving.Clear();

        // Moving things first: in a runner they are the nearest. The ones that keep their own draw
        // call (textured: the scrolling sea) join the scenery's depth order below instead, since the
        // biggest of them lie under everything else.
        _unbatched.Begin(view.Position);
        var renderers = registry.DynamicRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!_meshes.TryGet(renderer.Mesh, _frame, out var gpu))
            {
                continue;
            }

            if (!frustum.Intersects(renderer.WorldBounds))
            {
                statistics.Culled++;
                continue;
            }

            var material = renderer.Material;
            if (material.Texture is null && _moving.TryAdd(renderer.Mesh, renderer.Transform.LocalToWorldMatrix, material.Color, RaylibConvert.ToRgb(material.Emissive)))
            {
                continue;
            }

            _unbatched.Add(renderer.WorldBounds, (renderer, gpu));
        }

        var (calls, triangles) = _moving.Draw(plain);
        statistics.DrawCalls += calls;
        statistics.Triangles += triangles;

        // Near to far, with big backdrops (the sea) last, so the depth test rejects hidden pixels early.
        var batches = registry.StaticBatches.Batches;
        _batchOrder.Begin(view.Position);
        for (var i = 0; i < batches.Count; i++)
        {
            _batchOrder.Add(batches[i].WorldBounds, i);
        }

        _batchOrder.Sort();
        _unbatched.Sort();
        var nextUnbatched = 0;
        for (var n = 0; n < _batchOrder.Count; n++)
        {
            while (nextUnbatched < _unbatched.Count && _unbatched.KeyAt(nextUnbatched) <= _batchOrder.KeyAt(n))
            {
                DrawRenderer(_unbatched.ItemAt(nextUnbatched++), plain, textured, ref statistics);
            }

            var batch = batches[_batchOrder.ItemAt(n)];
            if (!_meshes.TryGet(batch.Mesh, _frame, out var gpu) || !batch.Root.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var bounds = batch.WorldBounds;
            if (!frustum.Intersects(bounds))
            {
                statistics.Culled++;
                continue;
            }

            var material = batch.TexturedMaterial;
            var texture = material?.Texture is { } path ? _textures.Get(path) : null;
            var lit = texture is null ? plain : textured;
            lit.SetSurface(
                Raylib_cs.Color.White,
                RaylibConvert.ToRgb(batch.Emissive),
                texture,
                material?.TextureScale ?? Vector2.One,
                material?.TextureOffset ?? Vector2.Zero);
            Raylib.DrawMesh(gpu, lit.Material, RaylibConvert.ToRaylib(batch.LocalToWorld));
            statistics.DrawCalls++;
            statistics.Triangles += gpu.TriangleCount;
            statistics.StaticBatches++;
        }

        while (nextUnbatched < _unbatched.Count)
        {
            DrawRenderer(_unbatched.ItemAt(nextUnbatched++), plain, textured, ref statistics);
        }

        return statistics;
    }

    private void DrawRenderer((MeshRenderer Renderer, RaylibMesh Gpu) item, LitShader plain, LitShader textured, ref FrameStatistics statistics)
    {
        var (renderer, gpu) = item;
        var material = renderer.Material;
        var texture = material.Texture is { } path ? _textures.Get(path) : null;
        var lit = texture is null ? plain : textured;
        lit.SetSurface(
            RaylibConvert.ToRaylib(material.Color),
            RaylibConvert.ToRgb(material.Emissive),
            texture,
            material.TextureScale,
            material.TextureOffset);
        Raylib.DrawMesh(gpu, lit.Material, RaylibConvert.ToRaylib(renderer.Transform.LocalToWorldMatrix));
        statistics.DrawCalls++;
        statistics.Triangles += gpu.TriangleCount;
    }

    private int DrawSprites(RenderRegistry registry, in CameraView view, in FrameLighting lighting)
    {
        var mesh = _spriteMesh!;
        mesh.Clear();
        SpriteWriter.AddShadows(mesh, _shadows.Place(registry));
        SpriteWriter.AddTrails(mesh, registry.Trails, view);
        SpriteWriter.AddParticles(mesh, registry.ParticleEffects, view);
        if (mesh.QuadCount == 0)
        {
            return 0;
        }

        _sprites!.SetFrame(lighting);
        // Soft sprites blend over the world but never hide each other or what is behind them.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        mesh.Draw(_sprites.Material);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return mesh.QuadCount;
    }

    private static void Begin3D(in CameraView view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(view.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(view.View));
        Rlgl.EnableDepthTest();
        // Our fronts wind clockwise on screen, which GL calls the back; so cull what GL calls the front.
        Rlgl.SetCullFace(0);
    }

    private static void End3D()
    {
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    private bool EnsureLoaded()
    {
        if (_lit is not null)
        {
            return true;
        }

        if (_failed)
        {
            return false;
        }

        _lit = new LitShader(textured: false);
        _litTextured = new LitShader(textured: true);
        _sprites = new SpriteShader();
        _sky = new SkyShader();
        if (!_lit.IsReady || !_litTextured.IsReady || !_sprites.IsReady || !_sky.IsReady)
        {
            _log.Error("The world shaders did not compile (raylib's log above says why); the 3-D scene is not drawn.");
            _failed = true;
            DisposeGpu();
            return false;
        }

        _spriteMesh = new SpriteMesh();
        return true;
    }

    public void Dispose()
    {
        DisposeGpu();
        _moving.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
    }

    private void DisposeGpu()
    {
        _lit?.Dispose();
        _litTextured?.Dispose();
        _sprites?.Dispose();
        _sky?.Dispose();
        _spriteMesh?.Dispose();
        _lit = null;
        _litTextured = null;
        _sprites = null;
        _sky = null;
        _spriteMesh = null;
    }
}

/// <summary>Counts of one drawn frame.</summary>
internal struct FrameStatistics
{
    public int DrawCalls;
    public int StaticBatches;
    public int Culled;
    public int Sprites;
    public int Triangles;
}
