namespace Tilewright.Engine;

public static class MeshKindInfo
{
    /// <summary>Parts of the mesh, each drawn with its own material slot.</summary>
    public static int SubMeshCount(this MeshKind kind) => kind == MeshKind.Belt ? 2 : 1;
}
