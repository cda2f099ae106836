using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>The small mesh parts an effect moves about itself, made once when the effect is created.</summary>
internal static class GlowParts
{
    public static Transform[] Make(World world, GameObject parent, string name, int count, Func<int, MeshKind> mesh, Func<int, Color> color, Material? material)
    {
        var parts = new Transform[Math.Max(0, count)];
        for (int i = 0; i < parts.Length; i++)
        {
            var part = world.CreateObject(name, parent);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh(i);
            renderer.Color = color(i);
            if (material is not null)
            {
                renderer.Material = material;
            }
            parts[i] = part.Transform;
        }
        return parts;
    }
}
