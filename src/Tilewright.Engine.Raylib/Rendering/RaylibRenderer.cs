using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// Draws a world's render registry onto the window's canvas: flat-shaded instanced batches under
/// one directional light, soft blob shadows, then the overlays (UI). Every batch keeps a persistent
/// GPU instance buffer that receives only the slots that changed. The host presents the canvas
/// (<see cref="RaylibWindow.Present"/>) after the world's frame.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly RaylibWindow _window;
    private readonly GpuMesh?[] _meshes = new GpuMesh?[Enum.GetValues<MeshKind>().Length];
    private readonly GpuMesh?[] _weldedMeshes = new GpuMesh?[Enum.GetValues<MeshKind>().Length];
    private readonly List<(RenderBatch Batch, GpuInstanceBatch Gpu)> _gpuBatches = [];
    private readonly List<RenderBatch> _retired = [];
    private readonly List<ICanvasOverlay> _overlays = [];
    private readonly HashSet<ICanvasOverlay> _failedOverlays = new(ReferenceEqualityComparer.Instance);
    private readonly TextureCache _textures = new();
    private InstancedShader? _lit;
    private InstancedShader? _plain;
    private InstancedShader? _shadow;
    private RenderRegistry? _registry;
    private RenderTexture2D _frozen;
    private bool _frozenValid;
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
        _shadow = InstancedShader.Load(ShaderSources.InstancedVertex, ShaderSources.ShadowFragment, "shadow");
    }

    /// <summary>Sky colour when the world has no camera.</summary>
    public Color FallbackBackground { get; set; } = new(150, 212, 250);

    /// <summary>Drawn after the scene in list order.</summary>
    public IList<ICanvasOverlay> Overlays => _overlays;

    public RenderStats LastFrame { get; private set; }

    public RaylibWindow Window => _window;

    public void Render(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!_window.IsOpen || _lit is null)
        {
            return;
        }
        if (world.IsSuspended && _frozenValid)
        {
            DrawOverFrozenFrame(world);
            return;
        }
        var registry = world.Rendering;
        if (!ReferenceEquals(registry, _registry))
        {
            ReleaseBatches();
            _registry = registry;
        }
        registry.Refresh();
        ReleaseRetired(registry);
        _uploadedThisFrame = 0;
        _drawCalls = 0;
        // Uploads run even without a camera: the dirty ranges of this refresh are gone by the next.
        var batches = registry.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            Sync(batches[i]);
        }
        Sync(registry.Shadows);

        var camera = registry.MainCamera;
        _window.BeginCanvas();
        try
        {
            var sky = camera?.BackgroundColor ?? FallbackBackground;
            Raylib_cs.Raylib.ClearBackground(new RlColor(sky.R, sky.G, sky.B, (byte)255));
            if (camera is not null)
            {
                DrawScene(registry, camera);
            }
            DrawOverlays(world, world.IsSuspended ? CanvasLayer.Game : CanvasLayer.All);
        }
        finally
        {
            _window.EndCanvas();
        }
        _frozenValid = false;
        if (world.IsSuspended)
        {
            // The game behind a suspension does not change: keep its frame and draw only what is over it from now on.
            FreezeCanvas();
            _window.BeginCanvas();
            try
            {
                DrawOverlays(world, CanvasLayer.Overlay);
            }
            finally
            {
                _window.EndCanvas();
            }
        }
        LastFrame = new RenderStats(batches.Count, registry.InstanceCount, registry.Shadows.Count, _drawCalls, _uploadedThisFrame);
    }

    /// <summary>Saves the last drawn canvas as a PNG; false with the reason when the folder is missing or writing fails.</summary>
    public bool SaveScreenshot(string path, out string? error) => _window.SaveCanvas(path, out error);

    public void Dispose()
    {
        ReleaseBatches();
        foreach (var mesh in _meshes.Concat(_weldedMeshes))
        {
            mesh?.Dispose();
        }
        Array.Clear(_meshes);
        Array.Clear(_weldedMeshes);
        _textures.Dispose();
        if (_frozen.Id != 0 && Raylib_cs.Raylib.IsWindowReady())
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_frozen);
        }
        _frozen = default;
        _frozenValid = false;
        _lit?.Dispose();
        _plain?.Dispose();
        _shadow?.Dispose();
        _lit = null;
        _plain = null;
        _shadow = null;
    }

    private void DrawScene(RenderRegistry registry, Camera camera)
    {
        var viewProj = camera.ViewProjection(_window.CanvasSize);
        var light = registry.CurrentLight;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.ActiveTextureSlot(0);

        // Plain batches first, then textured ones: one shader switch per frame.
        var batches = registry.Batches;
        for (int pass = 0; pass < 2; pass++)
        {
            bool textured = pass == 1;
            var shader = textured ? _lit! : _plain!;
            bool enabled = false;
            for (int i = 0; i < batches.Count; i++)
            {
                var batch = batches[i];
                if (batch.Count == 0 || IsTextured(batch) != textured || batch.BackendState is not GpuInstanceBatch gpu)
                {
                    continue;
                }
                if (!enabled)
                {
                    enabled = true;
                    shader.Enable();
                    InstancedShader.SetMatrix(shader.ViewProj, viewProj);
                    InstancedShader.Set(shader.LightDir, SafeNormalize(light.Direction));
                    InstancedShader.Set(shader.LightColor, Rgb(light.Color) * light.Intensity);
                    InstancedShader.Set(shader.AmbientColor, Rgb(light.Ambient));
                    InstancedShader.Set(shader.Texture, 0);
                }
                var material = batch.Material;
                InstancedShader.Set(shader.Tint, material is null ? Vector4.One : Rgba(material.Tint));
                InstancedShader.Set(shader.Emission, material?.Emission ?? 0f);
                if (textured)
                {
                    InstancedShader.Set(shader.UvOffset, material!.TextureOffset);
                    InstancedShader.Set(shader.UvTiling, material.TextureTiling);
                    Rlgl.EnableTexture(_textures.Get(material.Texture));
                }
                gpu.Rebind(MeshFor(batch));
                gpu.Draw(gpu.Mesh.Data.SubMeshes[batch.SubMesh], batch.Count);
                _drawCalls++;
            }
        }

        var shadows = registry.Shadows;
        if (shadows.Count > 0 && shadows.BackendState is GpuInstanceBatch shadowGpu && _shadow is { } shadow)
        {
            // Soft discs blend over the floor; they test depth (objects hide them) but write none.
            shadow.Enable();
            InstancedShader.SetMatrix(shadow.ViewProj, viewProj);
            InstancedShader.Set(shadow.UvOffset, Vector2.Zero);
            InstancedShader.Set(shadow.UvTiling, Vector2.One);
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            shadowGpu.Draw(shadowGpu.Mesh.Data.SubMeshes[0], shadows.Count);
            _drawCalls++;
            Rlgl.EnableDepthMask();
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
    }

    /// <summary>A failing overlay is logged once and skipped for that frame; the scene and the other overlays still draw.</summary>
    private void DrawOverlays(World world, CanvasLayer layer)
    {
        for (int i = 0; i < _overlays.Count; i++)
        {
            DrawOverlay(_overlays[i], world, layer);
        }
    }

    private void FreezeCanvas()
    {
        var size = _window.CanvasSize;
        if (_frozen.Id == 0)
        {
            _frozen = Raylib_cs.Raylib.LoadRenderTexture((int)size.X, (int)size.Y);
        }
        Raylib_cs.Raylib.BeginTextureMode(_frozen);
        CopyFlipped(_window.Canvas.Texture, size);
        Raylib_cs.Raylib.EndTextureMode();
        _frozenValid = Raylib_cs.Raylib.IsRenderTextureValid(_frozen);
    }

    private void DrawOverFrozenFrame(World world)
    {
        _drawCalls = 0;
        _window.BeginCanvas();
        try
        {
            CopyFlipped(_frozen.Texture, _window.CanvasSize);
            DrawOverlays(world, CanvasLayer.Overlay);
        }
        finally
        {
            _window.EndCanvas();
        }
    }

    /// <summary>Copies a render texture into the current target; render textures are stored upside down.</summary>
    private static void CopyFlipped(Texture2D texture, Vector2 size)
    {
        Raylib_cs.Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        Rlgl.DisableColorBlend();
        Raylib_cs.Raylib.DrawTextureRec(texture, new Rectangle(0, 0, size.X, -size.Y), Vector2.Zero, new RlColor(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void DrawOverlay(ICanvasOverlay overlay, World world, CanvasLayer layer)
    {
        try
        {
            overlay.Draw(world, _window.CanvasSize, layer);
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
            batch.BackendState = null;
        }
        _gpuBatches.Clear();
    }

    private static bool IsTextured(RenderBatch batch) => batch.Material is { Texture: not TextureKind.None };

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
