using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tilewright.Engine;
using Tilewright.Engine.Raylib;
using Color = Tilewright.Engine.Color;
using Material = Tilewright.Engine.Material;
using RlMaterial = Raylib_cs.Material;
using Transform = Tilewright.Engine.Transform;

namespace Tilewright.Bench;

/// <summary>
/// The floor of a level (5,000 boxes, a few moving each frame) drawn by our renderer with its
/// persistent instance buffers, against a bare raylib loop that draws the same boxes through
/// <c>DrawMeshInstanced</c> (which uploads every matrix every call) with an equally lit instancing
/// shader. Same window, same frame, same camera and present; frames are timed to GPU completion.
/// </summary>
public static class WindowBench
{
    private const int Columns = 50;
    private const int Rows = 100;
    private const int Count = Columns * Rows;
    private const int MovingPerFrame = 8;
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 300;

    public static IEnumerable<BenchFigure> Run()
    {
        var window = BenchWindow.Get();
        var ours = new OurFloor(window, textured: false);
        var oursTextured = new OurFloor(window, textured: true);
        var raw = window.Own(new RawInstancedFloor(window, ours.Camera));
        var oursSamples = new List<double>();
        var texturedSamples = new List<double>();
        var rawSamples = new List<double>();
        // Each side counts its own frames so both move the same pieces the same way.
        int oursFrame = 0;
        int texturedFrame = 0;
        int rawFrame = 0;
        for (int i = 0; i < WarmupFrames; i++)
        {
            Timed(() => ours.Frame(oursFrame++));
            Timed(() => oursTextured.Frame(texturedFrame++));
            Timed(() => raw.Frame(rawFrame++));
        }
        // Frames alternate between the two so that changes in the machine's load hit both alike.
        for (int i = 0; i < MeasuredFrames; i++)
        {
            oursSamples.Add(Timed(() => ours.Frame(oursFrame++)));
            texturedSamples.Add(Timed(() => oursTextured.Frame(texturedFrame++)));
            rawSamples.Add(Timed(() => raw.Frame(rawFrame++)));
        }
        double oursMs = Measure.Median([.. oursSamples]);
        double texturedMs = Measure.Median([.. texturedSamples]);
        double rawMs = Measure.Median([.. rawSamples]);
        yield return BenchFigure.AtMost("window.floor_ratio_vs_raw_instanced", oursMs / rawMs, "ratio", 1.0);
        yield return new BenchFigure("window.frame_ms", oursMs, "ms");
        yield return new BenchFigure("window.raw_instanced_frame_ms", rawMs, "ms");
        // The same floor with a texture: full meshes and the lit shader, nearer the raw path's work.
        yield return new BenchFigure("window.textured_floor_ratio_vs_raw_instanced", texturedMs / rawMs, "ratio");
        yield return new BenchFigure("window.floor_upload_bytes_per_frame", ours.LastUploadBytes, "bytes");
        // The visible boxes copied for the culled draw (the camera sees part of the floor; 8 move every frame).
        yield return new BenchFigure("window.floor_culled_upload_bytes_per_frame", ours.LastCulledUploadBytes, "bytes");
    }

    /// <summary>Target of <c>window.frame_growth_5000_to_50000</c>.</summary>
    public const double TargetGrowth = 1.05;

    /// <summary>
    /// Floors of 5,000 and 50,000 boxes whose camera sees the same 5,000: the rest lie behind it.
    /// Frames alternate; the figure is the ratio of the median frames (culling must not cost by
    /// what the camera cannot see).
    /// </summary>
    public static IEnumerable<BenchFigure> Growth()
    {
        var window = BenchWindow.Get();
        var small = new OurFloor(window, textured: false, hidden: 0);
        var large = new OurFloor(window, textured: false, hidden: 45_000);
        var smallMs = new List<double>();
        var largeMs = new List<double>();
        int frame = 0;
        for (int i = -WarmupFrames; i < MeasuredFrames; i++, frame++)
        {
            double s = Timed(() => small.Frame(frame));
            double l = Timed(() => large.Frame(frame));
            if (i >= 0)
            {
                smallMs.Add(s);
                largeMs.Add(l);
            }
        }
        double smallMedian = Measure.Median([.. smallMs]);
        double largeMedian = Measure.Median([.. largeMs]);
        yield return new BenchFigure("window.frame_ms_5000", smallMedian, "ms");
        yield return new BenchFigure("window.frame_ms_50000", largeMedian, "ms");
        yield return BenchFigure.AtMost("window.frame_growth_5000_to_50000", largeMedian / smallMedian, "ratio", TargetGrowth);
    }

    private static double Timed(Action frame)
    {
        long start = Stopwatch.GetTimestamp();
        frame();
        WaitForGpu();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Reading a pixel back makes the driver finish every queued command first.</summary>
    private static unsafe void WaitForGpu()
    {
        byte* pixel = Rlgl.ReadScreenPixels(1, 1);
        Raylib_cs.Raylib.MemFree(pixel);
    }

    private static Matrix4x4 PieceMatrix(int index, float lift) =>
        Matrix4x4.CreateScale(0.9f, 0.2f, 0.9f)
        * Matrix4x4.CreateTranslation(index % Columns - Columns / 2f, 0.1f + lift, index / Columns);

    private static int MovingIndex(int frame, int k) => (frame * 37 + k * 611) % Count;

    private static float Lift(int frame) => (frame & 1) == 0 ? 0.3f : 0f;

    /// <summary>The game's path: mesh renderers in a world, drawn at the world's draw point.</summary>
    private sealed class OurFloor
    {
        private readonly RaylibWindow _window;
        private readonly RaylibRenderer _renderer;
        private readonly World _world;
        private readonly Transform[] _pieces = new Transform[Count];

        // hidden: boxes more, behind the camera: never in view, only in the batch.
        public OurFloor(RaylibWindow window, bool textured, int hidden = 0)
        {
            _window = window;
            _renderer = window.Own(new RaylibRenderer(window));
            _world = new World(new WorldOptions { Renderer = _renderer });
            var cam = _world.CreateObject("Camera");
            cam.Transform.Position = new Vector3(0f, 14f, -10f);
            cam.Transform.LookAt(new Vector3(0f, 0f, 14f));
            Camera = cam.AddComponent<Camera>();
            Color[] palette = [new(236, 196, 120), new(214, 170, 104), new(245, 214, 150)];
            var material = textured ? new Material(TextureKind.Noise) : null;
            for (int i = 0; i < Count; i++)
            {
                var piece = _world.CreateObject("BrokeFloor");
                var m = PieceMatrix(i, 0f);
                piece.Transform.LocalScale = new Vector3(0.9f, 0.2f, 0.9f);
                piece.Transform.Position = m.Translation;
                var r = piece.AddComponent<MeshRenderer>();
                r.Color = palette[i % palette.Length];
                r.Material = material;
                _pieces[i] = piece.Transform;
            }
            // Behind the camera (it stands at z -10 looking to +z), in the same batch as the floor.
            for (int i = 0; i < hidden; i++)
            {
                var piece = _world.CreateObject("Hidden");
                piece.Transform.LocalScale = new Vector3(0.9f, 0.2f, 0.9f);
                piece.Transform.Position = new Vector3(i % Columns - Columns / 2f, 0.1f, -20f - i / Columns);
                piece.AddComponent<MeshRenderer>().Color = palette[i % palette.Length];
            }
        }

        public Camera Camera { get; }

        public long LastUploadBytes { get; private set; }

        public long LastCulledUploadBytes { get; private set; }

        public void Frame(int frame)
        {
            for (int k = 0; k < MovingPerFrame; k++)
            {
                int i = MovingIndex(frame, k);
                _pieces[i].Position = PieceMatrix(i, Lift(frame)).Translation;
            }
            _world.Step(1f / 60f);
            _window.Present();
            LastUploadBytes = _renderer.LastFrame.UploadedBytes;
            LastCulledUploadBytes = _renderer.LastFrame.CulledUploadBytes;
        }
    }

    /// <summary>What one would write with raylib alone: a matrix array and DrawMeshInstanced every frame.</summary>
    private sealed unsafe class RawInstancedFloor : IDisposable
    {
        private readonly RaylibWindow _window;
        private readonly Camera _camera;
        private readonly Matrix4x4[] _transforms = new Matrix4x4[Count];
        private Mesh _mesh;
        private RlMaterial _material;
        private Shader _shader;

        public RawInstancedFloor(RaylibWindow window, Camera camera)
        {
            _window = window;
            _camera = camera;
            var data = PrimitiveMeshes.Build(MeshKind.Box);
            _mesh = new Mesh(data.VertexCount, data.Indices.Length / 3);
            _mesh.AllocVertices();
            _mesh.AllocTexCoords();
            _mesh.AllocNormals();
            _mesh.AllocIndices();
            var positions = _mesh.VerticesAs<Vector3>();
            var uvs = _mesh.TexCoordsAs<Vector2>();
            var normals = _mesh.NormalsAs<Vector3>();
            for (int v = 0; v < data.VertexCount; v++)
            {
                positions[v] = data.Position(v);
                uvs[v] = data.TexCoord(v);
                normals[v] = data.Normal(v);
            }
            data.Indices.CopyTo(_mesh.IndicesAs<ushort>());
            Raylib_cs.Raylib.UploadMesh(ref _mesh, false);

            _shader = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.BaselineVertex, ShaderSources.BaselineFragment);
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
            var light = LightSettings.Default;
            SetVec3("lightDir", light.Direction);
            SetVec3("lightColor", new Vector3(light.Color.RF, light.Color.GF, light.Color.BF) * light.Intensity);
            SetVec3("ambientColor", new Vector3(light.Ambient.RF, light.Ambient.GF, light.Ambient.BF));
            _material = Raylib_cs.Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(236, 196, 120, 255);
            for (int i = 0; i < Count; i++)
            {
                // raylib's matrices are the transpose of System.Numerics' row-vector ones.
                _transforms[i] = Matrix4x4.Transpose(PieceMatrix(i, 0f));
            }
        }

        public void Frame(int frame)
        {
            for (int k = 0; k < MovingPerFrame; k++)
            {
                int i = MovingIndex(frame, k);
                _transforms[i] = Matrix4x4.Transpose(PieceMatrix(i, Lift(frame)));
            }
            var size = _window.FrameSize;
            _window.BeginFrame();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(150, 212, 250, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_camera.ProjectionMatrix(size.X / size.Y)));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_camera.ViewMatrix));
            Rlgl.EnableDepthTest();
            Raylib_cs.Raylib.DrawMeshInstanced(_mesh, _material, _transforms, Count);
            Rlgl.DisableDepthTest();
            _window.Present();
        }

        public void Dispose()
        {
            if (!Raylib_cs.Raylib.IsWindowReady())
            {
                return;
            }
            Raylib_cs.Raylib.UnloadMesh(_mesh);
            // The material's shader is ours; unloading the material also unloads it.
            Raylib_cs.Raylib.UnloadMaterial(_material);
            _mesh = default;
            _material = default;
            _shader = default;
        }

        private void SetVec3(string name, Vector3 value) =>
            Raylib_cs.Raylib.SetShaderValue(_shader, Raylib_cs.Raylib.GetShaderLocation(_shader, name), value, ShaderUniformDataType.Vec3);
    }
}
