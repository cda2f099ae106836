using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Autoplay;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>What the scenery of a level gave: the following camera and the solid boxes to steer around.</summary>
internal sealed record Scenery(CameraFollow CameraFollow, NavObstacle[] Obstacles);

/// <summary>The sun, the camera, the ground, walls, props, belts and water of a level.</summary>
internal static class SceneryBuilder
{
    /// <summary>
    /// The array is made last, after walls and props have added their boxes; a later step that adds
    /// obstacles must run before it.
    /// </summary>
    public static Scenery Build(BuildContext ctx)
    {
        var obstacles = new List<NavObstacle>();
        var follow = LightAndCamera(ctx);
        Ground(ctx);
        Walls(ctx, obstacles);
        Props(ctx, obstacles);
        Belts(ctx);
        Water(ctx);
        return new Scenery(follow, [.. obstacles]);
    }

    private static CameraFollow LightAndCamera(BuildContext ctx)
    {
        var level = ctx.Level;
        var sun = ctx.World.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.35f, -1f, 0.55f), Vector3.UnitY);
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 0.6f;
        light.Ambient = new Color(158, 166, 190);

        var camObj = ctx.World.CreateObject("Main Camera");
        var camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = level.Camera.FieldOfView;
        camera.BackgroundColor = BuildContext.ToColor(level.Arena.SkyColor);
        var follow = camObj.AddComponent<CameraFollow>();
        follow.offset = level.Camera.Offset;
        follow.lookAhead = level.Camera.LookAhead;
        follow.smoothing = level.Camera.Smoothing;
        follow.groundHalfSize = level.Arena.Size / 2f;
        camObj.Transform.Position = level.Player.Start + level.Camera.Offset;
        return follow;
    }

    /// <summary>Draw orders of the surfaces others stand on: water over the ground, both after what stands on them.</summary>
    private const int WaterDrawOrder = 1;
    private const int GroundDrawOrder = 2;

    private static void Ground(BuildContext ctx)
    {
        var arena = ctx.Level.Arena;
        var size = arena.Size;
        var env = ctx.World.CreateObject("Environment");
        var grid = new Material(TextureKind.Grid) { Name = "Ground", TextureTiling = size / 2f, DrawOrder = GroundDrawOrder };
        ctx.Part("Ground", env, MeshKind.Plane, Vector3.Zero, new Vector3(size.X, 1f, size.Y), BuildContext.ToColor(arena.GroundColor), material: grid);
        // A thick rim under the ground so the yard reads as a raised island against the sky. Rim
        // and base are frames around the ground, not slabs under it: a slab's top would be shaded
        // across the whole yard and then hidden by the ground.
        var edge = BuildContext.ToColor(arena.EdgeColor);
        Frame(ctx, "Rim", env, -0.6f, 1.18f, size, 0.6f, edge);
        Frame(ctx, "Base", env, -2.2f, 2f, size, 0.3f, edge.Scale(0.8f));
    }

    /// <summary>Four boxes of <paramref name="width"/> around the ground's rectangle: the sides and the top border of a slab that is not there.</summary>
    private static void Frame(BuildContext ctx, string name, GameObject parent, float centreY, float height, Vector2 inner, float width, Color color)
    {
        float outerX = inner.X + 2f * width;
        float sideZ = (inner.Y + width) / 2f;
        float sideX = (inner.X + width) / 2f;
        ctx.Part(name, parent, MeshKind.Box, new Vector3(0f, centreY, -sideZ), new Vector3(outerX, height, width), color);
        ctx.Part(name, parent, MeshKind.Box, new Vector3(0f, centreY, sideZ), new Vector3(outerX, height, width), color);
        ctx.Part(name, parent, MeshKind.Box, new Vector3(-sideX, centreY, 0f), new Vector3(width, height, inner.Y), color);
        ctx.Part(name, parent, MeshKind.Box, new Vector3(sideX, centreY, 0f), new Vector3(width, height, inner.Y), color);
    }

    private static void Walls(BuildContext ctx, List<NavObstacle> obstacles)
    {
        var walls = ctx.World.CreateObject("Walls");
        foreach (var w in ctx.Level.Walls)
        {
            var color = BuildContext.ToColor(w.Color);
            // The wall is scaled to its size, so the cap under it is given in fractions of the
            // wall: 0.5 is the top edge, and dividing 0.08 by the height keeps the cap equally
            // thick. For a wall 2 high that is 0.04, which scales back to 0.08.
            var wall = ctx.Part("Wall", walls, MeshKind.Box, w.Position, w.Size, color, new Vector3(0f, w.RotationY, 0f));
            wall.AddComponent<BoxCollider>();
            // A darker cap line along the top edge gives the wall some form under flat light.
            ctx.Part("Cap", wall, MeshKind.Box, new Vector3(0f, 0.5f, 0f), new Vector3(1.02f, 0.08f / w.Size.Y, 1.02f), color.Scale(0.85f));
            // Takes the same position, size and turn as the visible box, so steering and collision
            // agree; change them together.
            obstacles.Add(new NavObstacle(w.Position, w.Size, w.RotationY));
        }
    }

    private static void Props(BuildContext ctx, List<NavObstacle> obstacles)
    {
        var props = ctx.World.CreateObject("Props");
        foreach (var p in ctx.Level.Props)
        {
            // The name must match a MeshKind member exactly, including case; an unknown one throws
            // and stops the build.
            var mesh = Enum.Parse<MeshKind>(p.Mesh);
            var prop = ctx.Part(p.Mesh, props, mesh, p.Position, p.Size, BuildContext.ToColor(p.Color), new Vector3(0f, p.RotationY, 0f), shadow: true);
            // A zero spin means a still prop, which gets no spinning component.
            if (p.Spin != Vector3.Zero)
            {
                BuildContext.Spin(prop, p.Spin, notForPlayer: true);
            }
            // Collider and obstacle come as a pair: a prop with only one would either block
            // without being steered around, or be avoided though it can be passed.
            if (p.Solid)
            {
                prop.AddComponent<BoxCollider>();
                obstacles.Add(new NavObstacle(p.Position, p.Size, p.RotationY));
            }
        }
    }

    private static void Belts(BuildContext ctx)
    {
        foreach (var b in ctx.Level.Belts)
        {
            var belt = ctx.Part("Belt", null, MeshKind.Belt, b.Position, b.Size, BuildContext.ToColor(b.Color), new Vector3(0f, b.RotationY, 0f));
            // Slot 1 is the belt's second material; the level's colour stays on the first. Tiling
            // by length keeps the stripes the same size, so a belt 6 long repeats them 6 times.
            belt.GetComponent<MeshRenderer>()!.SetMaterial(1, new Material(TextureKind.Stripes) { Name = "BeltSurface", TextureTiling = new Vector2(1f, b.Size.Z) });
            belt.AddComponent<BeltAnimation>().speed = b.Period;
        }
    }

    private static void Water(BuildContext ctx)
    {
        foreach (var w in ctx.Level.Water)
        {
            var pool = ctx.Empty("Water", null, w.Position);
            // A sunken basin: its rim frames the surface (a slab's top would only be shaded under it).
            Frame(ctx, "Basin", pool, -0.05f, 0.14f, w.Size, 0.3f, new Color(214, 226, 232));
            var surface = ctx.Part("Surface", pool, MeshKind.Plane, new Vector3(0f, 0.04f, 0f), new Vector3(w.Size.X, 1f, w.Size.Y), BuildContext.ToColor(w.Color),
                material: new Material(TextureKind.Waves) { Name = "Water", TextureTiling = w.Size / 3f, Emission = 0.15f, DrawOrder = WaterDrawOrder });
            surface.AddComponent<SeaAnimation>().speed = w.Period;
        }
    }
}
