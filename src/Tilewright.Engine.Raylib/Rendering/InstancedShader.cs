/*
 * Compiles a vertex and fragment pair into a GL program and looks up its uniform locations once,
 * so that drawing code can set uniforms without name lookups. Load is the way in, since the
 * constructor is private. Each frame, Enable must come before the setters: they are static, take
 * only a location, and write to whichever program is current. It needs an open window from Load
 * through Dispose for the GL calls to take effect.
 */
using System.Numerics;
using Raylib_cs;

namespace Tilewright.Engine.Raylib;

/// <summary>A compiled instanced shader and the locations of the uniforms the renderer sets.</summary>
internal sealed unsafe class InstancedShader : IDisposable
{
    private Shader _shader;

    private InstancedShader(Shader shader)
    {
        // Must be assigned before the lookups below, because Location reads this field.
        _shader = shader;
        ViewProj = Location("viewProj");
        UvOffset = Location("uvOffset");
        UvTiling = Location("uvTiling");
        Tint = Location("tint");
        Emission = Location("emission");
        LightDir = Location("lightDir");
        LightColor = Location("lightColor");
        AmbientColor = Location("ambientColor");
        ViewPos = Location("viewPos");
        Texture = Location("texture0");
    }

    public uint Id => _shader.Id;
    public int ViewProj { get; }
    public int UvOffset { get; }
    public int UvTiling { get; }
    public int Tint { get; }
    public int Emission { get; }
    public int LightDir { get; }
    public int LightColor { get; }
    public int AmbientColor { get; }
    public int ViewPos { get; }
    public int Texture { get; }

    /// <summary>Compiles and links; a compile error and a silent link failure (raylib falls back to its default shader) both throw.</summary>
    public static InstancedShader Load(string vertex, string fragment, string name)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        // The fallback shader is itself valid, so only comparing ids reveals a failed link.
        if (!Raylib_cs.Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"The {name} shader did not compile or link; see the raylib log above.");
        }
        return new InstancedShader(shader);
    }

    public void Enable() => Rlgl.EnableShader(_shader.Id);

    /// <summary>Takes a row-vector (System.Numerics) matrix; GL wants the transpose.</summary>
    public static void SetMatrix(int location, Matrix4x4 rowVectorMatrix)
    {
        if (location >= 0)
        {
            // Numerics keeps translation in M41..M43, while raylib's matrix layout expects it in
            // M14, M24 and M34; the transpose moves it there.
            Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(rowVectorMatrix));
        }
    }

    public static void Set(int location, float value) => SetRaw(location, &value, ShaderUniformDataType.Float);

    public static void Set(int location, int value) => SetRaw(location, &value, ShaderUniformDataType.Int);

    public static void Set(int location, Vector2 value) => SetRaw(location, &value, ShaderUniformDataType.Vec2);

    public static void Set(int location, Vector3 value) => SetRaw(location, &value, ShaderUniformDataType.Vec3);

    public static void Set(int location, Vector4 value) => SetRaw(location, &value, ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        if (_shader.Id != 0 && Raylib_cs.Raylib.IsWindowReady())
        {
            Raylib_cs.Raylib.UnloadShader(_shader);
        }
        // Clearing the handle makes Id 0, so a second Dispose unloads nothing.
        _shader = default;
    }

    private static void SetRaw(int location, void* value, ShaderUniformDataType type)
    {
        // A lookup gives -1 for a uniform the linked program lacks, such as one optimised away;
        // setting it is then skipped.
        if (location >= 0)
        {
            Rlgl.SetUniform(location, value, (int)type, 1);
        }
    }

    private int Location(string name) => Raylib_cs.Raylib.GetShaderLocation(_shader, name);
}
