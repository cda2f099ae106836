using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// Draws a world's render registry into the window at its size: flat-shaded instanced batches under
/// one directional light, soft blob shadows (at the window's resolution times its render scale),
/// then the overlays (UI) at the window's resolution, in canvas units scaled by the world's UI
/// scale. Every batch keeps a persistent GPU instance buffer that receives only the slots that
/// changed. The host presents the frame (<see cref="RaylibWindow.Present"/>) after the world's frame.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly RaylibWindow _window;
    private readonly GpuMesh?[] _meshes = new GpuMesh?[Enum.GetValues<MeshKind>().Length];
    private readonly GpuMesh?[] _weldedMeshes = new GpuMesh?[Enum.GetValues<MeshKind>().Length];
    private readonly List<(RenderBatch Batch, GpuInstanceBatch Gpu)> _gpuBatches = [];
    private readonly List<RenderBatch> _retired = [];
    private RenderBatch[] _order = new RenderBatch[64];
    private readonly List<ICanvasOverlay> _overlays = [];
    private readonly HashSet<ICanvasOverlay> _failedOverlays = new(ReferenceEqualityComparer.Instance);
    private readonly TextureCache _textures = new();
    private readonly ViewCulling _culling = new();
    private readonly DepthSight _sight;
    private InstancedShader? _lit;
    private InstancedShader? _plain;
    private InstancedShader? _grid;
    private InstancedShader? _shadow;
    private RenderRegistry? _registry;
    private readonly FrameTarget _frozen = new();
    private readonly FrameTarget _shot = new();
    private bool _frozenValid;
    private World? _lastWorld;
    private long _uploadedThisFrame;
    private int _drawCalls;

    public RaylibRenderer(RaylibWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        if (!window.IsOpen)
        {
            throw new InvalidOperationException("The renderer needs an open window.");
        }
        _window = window;
        _lit = InstancedShader.Load(ShaderSources.InstancedVertex, ShaderSources.LitFragment, "lit");
        _plain = InstancedShader.Load(ShaderSources.PlainVertex, ShaderSources.PlainFragment, "plain");
        _sight = new DepthSight();
        // The grid and shadow shaders compile when first drawn: the first frame (the loading
        // screen) has neither, and a compile on the software driver costs it milliseconds.
    }

    /// <summary>Sky colour when the world has no camera.</summary>
    public Color FallbackBackground { get; set; } = new(150, 212, 250);

    /// <summary>Drawn after the scene in list order.</summary>
    public IList<ICanvasOverlay> Overlays => _overlays;

    public RenderStats LastFrame { get; private set; }

    public RaylibWindow Window => _window;

    /// <summary>Measured from the scene's depth while it is drawn.</summary>
    public ISceneSight Sight => _sight;

    public void Render(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!_window.IsOpen || _lit is null)
        {
            return;
        }
        // A kept frame of another size than the window's is dropped and the game drawn anew.
        if (_window.EnsureTargets() || _frozen.Size != _window.FrameSize)
        {
            _frozenValid = false;
        }
        _window.FitUi(world);
        _lastWorld = world;
        _drawCalls = 0;
        _uploadedThisFrame = 0;
        _culling.ClearUploads();
        var registry = world.Rendering;
        if (!(world.IsSuspended && _frozenValid))
        {
            if (!ReferenceEquals(registry, _registry))
            {
                ReleaseBatches();
                _registry = registry;
            }
            registry.Refresh();
            ReleaseRetired(registry);
            // Uploads run even without a camera: the dirty ranges of this refresh are gone by the next.
            var batches = registry.Batches;
            for (int i = 0; i < batches.Count; i++)
            {
                Sync(batches[i]);
            }
            Sync(registry.Shadows);
        }
        Compose(world, output: null);
        LastFrame = new RenderStats(registry.Batches.Count, registry.InstanceCount, registry.Shadows.Count, _drawCalls, _uploadedThisFrame, _culling.UploadedBytes);
    }

    /// <summary>
    /// Saves the last drawn frame, as the window shows it at its size, as an opaque PNG (the world
    /// is drawn once more, unchanged, into a texture); false with the reason when nothing was drawn
    /// yet, the folder is missing or writing fails.
    /// </summary>
    public bool SaveScreenshot(string path, out string? error)
    {
        if (!CaptureLastFrame())
        {
            error = "Cannot save screenshot: nothing has been drawn yet.";
            return false;
        }
        return _shot.SavePng(path, out error);
    }

    /// <summary>The last drawn frame's pixels, top row first, opaque (drawn once more into a texture); empty when nothing was drawn.</summary>
    public Color[] ReadFramePixels() => CaptureLastFrame() ? _shot.ReadPixels() : [];

    public void Dispose()
    {
        _sight.Dispose();
        ReleaseBatches();
        _culling.Dispose();
        foreach (var mesh in _meshes.Concat(_weldedMeshes))
        {
            mesh?.Dispose();
        }
        Array.Clear(_meshes);
        Array.Clear(_weldedMeshes);
        _textures.Dispose();
        _frozen.Dispose();
        _shot.Dispose();
        _frozenValid = false;
        _lastWorld = null;
        _lit?.Dispose();
        _plain?.Dispose();
        _grid?.Dispose();
        _grid = null;
        _shadow?.Dispose();
        _lit = null;
        _plain = null;
        _shadow = null;
    }

    private void DrawScene(RenderRegistry registry, Camera camera)
    {
        var viewProj = camera.ViewProjection(_window.SceneSize);
        var light = registry.CurrentLight;
        _culling.BeginFrame(viewProj);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.ActiveTextureSlot(0);

        // Front to back as far as batches go: by the materials' draw order (the ground last), a
        // batch with translucent instances after all opaque ones, and within one order plain
        // batches before textured ones, so the shader switches once an order.
        int drawn = SortForDrawing(registry.Batches);
        InstancedShader? current = null;
        for (int i = 0; i < drawn; i++)
        {
            var batch = _order[i];
            var gpu = (GpuInstanceBatch)batch.BackendState!;
            bool textured = IsTextured(batch);
            bool grid = textured && batch.Material!.Texture == TextureKind.Grid;
            var shader = grid ? GridShader() : textured ? _lit! : _plain!;
            if (!ReferenceEquals(shader, current))
            {
                current = shader;
                shader.Enable();
                InstancedShader.SetMatrix(shader.ViewProj, viewProj);
                InstancedShader.Set(shader.LightDir, SafeNormalize(light.Direction));
                InstancedShader.Set(shader.LightColor, Rgb(light.Color) * light.Intensity);
                InstancedShader.Set(shader.AmbientColor, Rgb(light.Ambient));
                InstancedShader.Set(shader.ViewPos, camera.Transform.Position);
                InstancedShader.Set(shader.Texture, 0);
            }
            var material = batch.Material;
            InstancedShader.Set(shader.Tint, material is null ? Vector4.One : Rgba(material.Tint));
            InstancedShader.Set(shader.Emission, material?.Emission ?? 0f);
            if (textured)
            {
                InstancedShader.Set(shader.UvOffset, material!.TextureOffset);
                InstancedShader.Set(shader.UvTiling, material.TextureTiling);
                if (!grid)
                {
                    Rlgl.EnableTexture(_textures.Get(material.Texture));
                }
            }
            var mesh = MeshFor(batch);
            gpu.Rebind(mesh);
            var (buffer, count) = _culling.Select(batch, gpu, mesh);
            if (count > 0)
            {
                buffer.Draw(buffer.Mesh.Data.SubMeshes[batch.SubMesh], count);
                _drawCalls++;
            }
        }

        var shadows = registry.Shadows;
        if (shadows.Count > 0 && shadows.BackendState is GpuInstanceBatch shadowGpu && ShadowShader() is { } shadow)
        {
            // Soft discs blend over the floor; they test depth (objects hide them) but write none.
            shadow.Enable();
            InstancedShader.SetMatrix(shadow.ViewProj, viewProj);
            InstancedShader.Set(shadow.UvOffset, Vector2.Zero);
            InstancedShader.Set(shadow.UvTiling, Vector2.One);
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            var (buffer, count) = _culling.Select(shadows, shadowGpu, shadowGpu.Mesh);
            if (count > 0)
            {
                buffer.Draw(buffer.Mesh.Data.SubMeshes[0], count);
                _drawCalls++;
            }
            Rlgl.EnableDepthMask();
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        // The scene's depth is complete here: the quads the sight was asked for are measured against it.
        _sight.Measure(viewProj, camera.Transform.Position);
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// The overlays in canvas units, scaled to the frame by the world's UI scale. Colour blends as
    /// usual but alpha adds up towards opaque, so the frame stays opaque under translucent UI. A
    /// failing overlay is logged once and skipped for that frame; the scene and the other overlays still draw.
    /// </summary>
    private void DrawOverlays(World world, CanvasLayer layer)
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib_cs.Raylib.BeginMode2D(new Camera2D { Zoom = world.Ui.Scale });
        try
        {
            for (int i = 0; i < _overlays.Count; i++)
            {
                DrawOverlay(_overlays[i], world, layer);
            }
        }
        finally
        {
            Raylib_cs.Raylib.EndMode2D();
            Raylib_cs.Raylib.EndBlendMode();
        }
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>
    /// Draws the frame into <paramref name="output"/> (null: the window). While the world is suspended
    /// the game's frame is drawn once into the kept texture, and from then on only copied, with the
    /// overlay canvases drawn anew over it.
    /// </summary>
    private void Compose(World world, FrameTarget? output)
    {
        var size = _window.FrameSize;
        if (world.IsSuspended && _frozenValid)
        {
            DrawKept(world, output);
            return;
        }
        bool suspended = world.IsSuspended;
        if (suspended)
        {
            _frozen.Ensure((int)size.X, (int)size.Y);
        }
        var game = suspended ? _frozen : output;
        var scene = _window.SceneTarget;
        if (scene is not null)
        {
            scene.Begin();
            try
            {
                DrawSceneWithSky(world.Rendering);
            }
            finally
            {
                scene.End();
            }
        }
        Begin(game);
        try
        {
            if (scene is null)
            {
                DrawSceneWithSky(world.Rendering);
            }
            else
            {
                scene.DrawTo(new Rectangle(0, 0, size.X, size.Y));
            }
            DrawOverlays(world, suspended ? CanvasLayer.Game : CanvasLayer.All);
        }
        finally
        {
            game?.End();
        }
        _frozenValid = false;
        if (suspended)
        {
            _frozenValid = _frozen.IsValid;
            DrawKept(world, output);
        }
    }

    private void DrawKept(World world, FrameTarget? output)
    {
        Begin(output);
        try
        {
            _frozen.DrawTo(new Rectangle(0, 0, _frozen.Size.X, _frozen.Size.Y));
            DrawOverlays(world, CanvasLayer.Overlay);
        }
        finally
        {
            output?.End();
        }
    }

    private void DrawSceneWithSky(RenderRegistry registry)
    {
        var camera = registry.MainCamera;
        var sky = camera?.BackgroundColor ?? FallbackBackground;
        Raylib_cs.Raylib.ClearBackground(new RlColor(sky.R, sky.G, sky.B, (byte)255));
        if (camera is not null)
        {
            DrawScene(registry, camera);
        }
    }

    private void Begin(FrameTarget? target)
    {
        if (target is null)
        {
            _window.BeginFrame();
        }
        else
        {
            target.Begin();
        }
    }

    /// <summary>Draws the last rendered world, unchanged, into the shot texture at the window's size.</summary>
    private bool CaptureLastFrame()
    {
        if (_lastWorld is not { } world || !_window.IsOpen || _lit is null)
        {
            return false;
        }
        var size = _window.FrameSize;
        _shot.Ensure((int)size.X, (int)size.Y);
        int drawCalls = _drawCalls;
        Compose(world, _shot);
        _drawCalls = drawCalls;
        return _shot.IsValid;
    }

    private void DrawOverlay(ICanvasOverlay overlay, World world, CanvasLayer layer)
    {
        try
        {
            overlay.Draw(world, world.Ui.CanvasSize, layer);
        }
        catch (Exception e)
        {
            Rlgl.DrawRenderBatchActive();
            if (_failedOverlays.Add(overlay))
            {
                world.Log.Error($"Exception in overlay {overlay.GetType().Name} while drawing: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }

    private void Sync(RenderBatch batch)
    {
        _culling.AfterRefresh(batch);
        if (batch.BackendState is not GpuInstanceBatch gpu)
        {
            if (batch.Count == 0)
            {
                return;
            }
            gpu = new GpuInstanceBatch(MeshFor(batch), batch.Capacity);
            batch.BackendState = gpu;
            _gpuBatches.Add((batch, gpu));
            gpu.Upload(batch.Instances, 0, batch.Count);
        }
        else if (gpu.EnsureCapacity(batch.Capacity))
        {
            gpu.Upload(batch.Instances, 0, batch.Count);
        }
        else
        {
            var ranges = batch.DirtyRanges;
            var instances = batch.Instances;
            for (int i = 0; i < ranges.Count; i++)
            {
                gpu.Upload(instances, ranges[i].Start, ranges[i].Count);
            }
        }
        _uploadedThisFrame += gpu.TakeUploadedBytes();
    }

    private void ReleaseRetired(RenderRegistry registry)
    {
        registry.TakeRetired(_retired);
        for (int i = 0; i < _retired.Count; i++)
        {
            var batch = _retired[i];
            if (batch.BackendState is GpuInstanceBatch gpu)
            {
                gpu.Dispose();
                _gpuBatches.RemoveAll(p => ReferenceEquals(p.Gpu, gpu));
            }
            _culling.Forget(batch);
            batch.BackendState = null;
        }
        _retired.Clear();
    }

    /// <summary>Frees every batch buffer (another world is drawn now, or the renderer closes).</summary>
    private void ReleaseBatches()
    {
        foreach (var (batch, gpu) in _gpuBatches)
        {
            gpu.Dispose();
            _culling.Forget(batch);
            batch.BackendState = null;
        }
        _gpuBatches.Clear();
    }

    private InstancedShader GridShader() => _grid ??= InstancedShader.Load(ShaderSources.InstancedVertex, ShaderSources.GridFragment, "grid");

    private InstancedShader ShadowShader() => _shadow ??= InstancedShader.Load(ShaderSources.InstancedVertex, ShaderSources.ShadowFragment, "shadow");

    private static bool IsTextured(RenderBatch batch) => batch.Material is { Texture: not TextureKind.None };

    /// <summary>The batches to draw this frame into <see cref="_order"/>, by draw order then plain before textured (stable); returns their count.</summary>
    private int SortForDrawing(IReadOnlyList<RenderBatch> batches)
    {
        if (_order.Length < batches.Count)
        {
            _order = new RenderBatch[Math.Max(batches.Count, _order.Length * 2)];
        }
        int n = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.Count == 0 || batch.BackendState is not GpuInstanceBatch)
            {
                continue;
            }
            int key = SortKey(batch);
            int j = n++;
            // Insertion sort: a few dozen batches, already in order from the last frame's list.
            while (j > 0 && SortKey(_order[j - 1]) > key)
            {
                _order[j] = _order[j - 1];
                j--;
            }
            _order[j] = batch;
        }
        return n;
    }

    /// <summary>Draw order, then plain before textured; a batch holding translucent instances after every opaque one.</summary>
    private static int SortKey(RenderBatch batch)
    {
        int order = batch.TranslucentCount > 0 ? TranslucentDrawOrder : Math.Clamp(batch.Material?.DrawOrder ?? 0, -1000, 1000);
        return order * 2 + (IsTextured(batch) ? 1 : 0);
    }

    /// <summary>Above every opaque draw order a material may ask for.</summary>
    private const int TranslucentDrawOrder = 1001;

    /// <summary>Textured batches and shadows need per-face texture coordinates; plain batches draw the welded mesh.</summary>
    private GpuMesh MeshFor(RenderBatch batch)
    {
        if (batch.IsShadow)
        {
            return FullMesh(MeshKind.Plane);
        }
        if (IsTextured(batch))
        {
            return FullMesh(batch.Mesh);
        }
        ref var welded = ref _weldedMeshes[(int)batch.Mesh];
        welded ??= new GpuMesh(PrimitiveMeshes.Build(batch.Mesh).Weld());
        return welded;
    }

    private GpuMesh FullMesh(MeshKind kind)
    {
        ref var mesh = ref _meshes[(int)kind];
        mesh ??= new GpuMesh(PrimitiveMeshes.Build(kind));
        return mesh;
    }

    private static Vector3 Rgb(Color c) => new(c.RF, c.GF, c.BF);

    private static Vector4 Rgba(Color c) => new(c.RF, c.GF, c.BF, c.AF);

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : -Vector3.UnitY;
}
