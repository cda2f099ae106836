using System.Numerics;
using Raylib_cs;
using Tilewright.Engine;
using Tilewright.Engine.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Tilewright.Bench;

/// <summary>
/// What a bare Raylib-cs program would draw for the same frame: the instances of every batch
/// that the camera sees (the same bounding-sphere test the renderer makes), each batch with
/// <c>DrawMeshInstanced</c> and one lit shader, the sky cleared first, no UI. The instances are
/// gathered before the frame is timed, as a program that knew them would have them.
/// </summary>
internal sealed unsafe class BareScene : IDisposable
{
    private readonly RaylibWindow _window;
    private readonly Dictionary<MeshKind, Mesh> _meshes = [];
    private readonly List<(MeshKind Mesh, Matrix4x4[] Transforms, int Count)> _draws = [];
    private readonly List<Matrix4x4[]> _spare = [];
    private readonly Vector4[] _planes = new Vector4[6];
    private RlMaterial _material;
    private Shader _shader;
    private Matrix4x4 _projection;
    private Matrix4x4 _view;
    private Tilewright.Engine.Color _sky;

    public BareScene(RaylibWindow window)
    {
        _window = window;
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.BaselineVertex, ShaderSources.BaselineFragment);
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(220, 200, 160, 255);
    }

    /// <summary>Visible instances drawn by the last <see cref="Gather"/>.</summary>
    public int Instances { get; private set; }

    /// <summary>Takes the world's camera, light and visible instances as they are now.</summary>
    public void Gather(RenderRegistry registry)
    {
        foreach (var (_, transforms, _) in _draws)
        {
            _spare.Add(transforms);
        }
        _draws.Clear();
        Instances = 0;
        var camera = registry.MainCamera ?? throw new InvalidOperationException("the level has no camera");
        var size = _window.FrameSize;
        _projection = camera.ProjectionMatrix(size.X / size.Y);
        _view = camera.ViewMatrix;
        _sky = camera.BackgroundColor;
        SetPlanes(camera.ViewProjection(size));
        var light = registry.CurrentLight;
        SetVec3("lightDir", Vector3.Normalize(light.Direction));
        SetVec3("lightColor", new Vector3(light.Color.RF, light.Color.GF, light.Color.BF) * light.Intensity);
        SetVec3("ambientColor", new Vector3(light.Ambient.RF, light.Ambient.GF, light.Ambient.BF));
        SetVec3("viewPos", camera.Transform.Position);
        foreach (var batch in registry.Batches)
        {
            // A mesh of several parts is one draw of the whole mesh here.
            if (batch.SubMesh == 0 && batch.Count > 0)
            {
                Add(batch.Mesh, batch.Instances);
            }
        }
        Add(MeshKind.Plane, registry.Shadows.Instances);
    }

    /// <summary>Draws the gathered frame into the window and presents it.</summary>
    public void Frame()
    {
        _window.BeginFrame();
        Clear();
        Draw();
        _window.Present();
    }

    /// <summary>The sky: colour and depth cleared.</summary>
    public void Clear() => Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(_sky.R, _sky.G, _sky.B, (byte)255));

    /// <summary>The gathered instances into whatever target is bound (no clear, no present).</summary>
    public void Draw()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        foreach (var (mesh, transforms, count) in _draws)
        {
            Raylib_cs.Raylib.DrawMeshInstanced(MeshOf(mesh), _material, transforms, count);
        }
        Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            return;
        }
        foreach (var mesh in _meshes.Values)
        {
            Raylib_cs.Raylib.UnloadMesh(mesh);
        }
        _meshes.Clear();
        // The material's shader is ours; unloading the material also unloads it.
        Raylib_cs.Raylib.UnloadMaterial(_material);
        _material = default;
        _shader = default;
    }

    private void Add(MeshKind mesh, ReadOnlySpan<InstanceData> instances)
    {
        float reach = ViewCulling.ReachOf(mesh);
        Matrix4x4[]? transforms = null;
        int count = 0;
        foreach (ref readonly var instance in instances)
        {
            if (!InView(instance.Model, reach))
            {
                continue;
            }
            transforms ??= Take(instances.Length);
            // raylib's matrices are the transpose of System.Numerics' row-vector ones.
            transforms[count++] = Matrix4x4.Transpose(instance.Model);
        }
        if (count > 0)
        {
            _draws.Add((mesh, transforms!, count));
            Instances += count;
        }
    }

    private Matrix4x4[] Take(int length)
    {
        for (int i = 0; i < _spare.Count; i++)
        {
            if (_spare[i].Length >= length)
            {
                var found = _spare[i];
                _spare.RemoveAt(i);
                return found;
            }
        }
        return new Matrix4x4[Math.Max(length, 64)];
    }

    private Mesh MeshOf(MeshKind kind)
    {
        if (_meshes.TryGetValue(kind, out var mesh))
        {
            return mesh;
        }
        var data = PrimitiveMeshes.Build(kind);
        mesh = new Mesh(data.VertexCount, data.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var normals = mesh.NormalsAs<Vector3>();
        for (int v = 0; v < data.VertexCount; v++)
        {
            positions[v] = data.Position(v);
            uvs[v] = data.TexCoord(v);
            normals[v] = data.Normal(v);
        }
        data.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        _meshes[kind] = mesh;
        return mesh;
    }

    private void SetPlanes(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        Vector4[] raw = [c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3];
        for (int i = 0; i < 6; i++)
        {
            float length = new Vector3(raw[i].X, raw[i].Y, raw[i].Z).Length();
            _planes[i] = length > 0f ? raw[i] / length : raw[i];
        }
    }

    private bool InView(in Matrix4x4 m, float reach)
    {
        var center = m.Translation;
        float scale = MathF.Max(
            m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
            MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));
        float radius = MathF.Sqrt(scale) * reach;
        foreach (var p in _planes)
        {
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius)
            {
                return false;
            }
        }
        return true;
    }

    private void SetVec3(string name, Vector3 value) =>
        Raylib_cs.Raylib.SetShaderValue(_shader, Raylib_cs.Raylib.GetShaderLocation(_shader, name), value, ShaderUniformDataType.Vec3);
}
