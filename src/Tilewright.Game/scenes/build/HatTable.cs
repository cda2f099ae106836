using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>One primitive of a hat, in the hat's own space (base on the origin, about 0.7 units wide, facing +Z).</summary>
internal readonly record struct HatPart(string Name, MeshKind Mesh, Vector3 Position, Vector3 Scale, Color Color, Vector3 Euler = default, bool Glow = false);

/// <summary>A pivot inside a hat with parts of its own: a turning rotor, a tilted ear.</summary>
internal sealed record HatGroup(string Name, Vector3 Position, Vector3 Euler, Vector3 Spin, HatPart[] Parts);

/// <summary>A hat: its shop name and what it is made of.</summary>
internal sealed record HatDef(string Name, HatPart[] Parts, HatGroup[]? Groups = null)
{
    /// <summary>The hat's object name: its shop name without spaces.</summary>
    public string ObjectName => Name.Replace(" ", "", StringComparison.Ordinal);
}

/// <summary>
/// The fourteen hats of the shop, by hat index: the shop shows their names, and the same models
/// are worn on the player and turn in the shop's preview.
/// </summary>
internal static class HatTable
{
    private static readonly Color White = new(250, 250, 250);
    private static readonly Color Black = new(36, 38, 46);
    private static readonly Color Gold = new(255, 200, 40);
    private static readonly Color Pink = new(255, 150, 190);
    private static readonly Color HaloGlow = new(255, 236, 130);

    public static readonly HatDef[] Hats =
    [
        new("Cap",
        [
            new("Crown", MeshKind.Sphere, new(0f, 0.02f, 0f), new(0.62f, 0.5f, 0.62f), new(230, 60, 60)),
            new("Brim", MeshKind.Box, new(0f, 0.03f, 0.38f), new(0.5f, 0.05f, 0.34f), new(200, 40, 45)),
            new("Button", MeshKind.Sphere, new(0f, 0.27f, 0f), new(0.08f), White),
        ]),
        new("Top Hat",
        [
            new("Brim", MeshKind.Cylinder, new(0f, 0.02f, 0f), new(0.78f, 0.04f, 0.78f), Black),
            new("Crown", MeshKind.Cylinder, new(0f, 0.3f, 0f), new(0.5f, 0.56f, 0.5f), Black),
            new("Band", MeshKind.Cylinder, new(0f, 0.1f, 0f), new(0.52f, 0.1f, 0.52f), new(200, 40, 60)),
        ]),
        new("Party Hat",
        [
            new("Cone", MeshKind.Cone, new(0f, 0.3f, 0f), new(0.5f, 0.6f, 0.5f), new(80, 200, 255)),
            new("Stripe", MeshKind.Cylinder, new(0f, 0.18f, 0f), new(0.37f, 0.06f, 0.37f), new(255, 90, 170)),
            new("Stripe", MeshKind.Cylinder, new(0f, 0.38f, 0f), new(0.2f, 0.05f, 0.2f), Gold),
            new("Pom", MeshKind.Sphere, new(0f, 0.62f, 0f), new(0.14f), new(255, 90, 170), Glow: true),
        ]),
        new("Crown",
        [
            new("Ring", MeshKind.Cylinder, new(0f, 0.1f, 0f), new(0.6f, 0.2f, 0.6f), Gold, Glow: true),
            .. Around(5, 0.26f, 0.28f, (i, at) => new HatPart("Point", MeshKind.Cone, at, new(0.14f, 0.2f, 0.14f), Gold, Glow: true)),
            .. Around(5, 0.26f, 0.28f, (i, at) => new HatPart("Gem", MeshKind.Sphere, new(at.X * 1.17f, 0.1f, at.Z * 1.17f), new(0.08f), i % 2 == 0 ? new(230, 40, 80) : new(60, 120, 255), Glow: true)),
        ]),
        new("Cowboy Hat",
        [
            new("Brim", MeshKind.Cylinder, new(0f, 0.03f, 0f), new(0.96f, 0.04f, 0.8f), new(170, 110, 60)),
            new("Crown", MeshKind.Capsule, new(0f, 0.2f, 0f), new(0.46f, 0.36f, 0.4f), new(185, 120, 65)),
            new("Band", MeshKind.Cylinder, new(0f, 0.1f, 0f), new(0.47f, 0.07f, 0.41f), new(90, 50, 30)),
        ]),
        new("Wizard Hat",
        [
            new("Brim", MeshKind.Cylinder, new(0f, 0.02f, 0f), new(0.8f, 0.04f, 0.8f), new(90, 50, 170)),
            new("Cone", MeshKind.Cone, new(0f, 0.42f, 0f), new(0.5f, 0.82f, 0.5f), new(110, 60, 200)),
            new("Star", MeshKind.Sphere, new(0.1f, 0.36f, 0.18f), new(0.1f), Gold, Glow: true),
            new("Star", MeshKind.Sphere, new(-0.08f, 0.56f, 0.1f), new(0.07f), Gold, Glow: true),
        ]),
        new("Chef Hat",
        [
            new("Band", MeshKind.Cylinder, new(0f, 0.14f, 0f), new(0.48f, 0.28f, 0.48f), White),
            .. Around(4, 0.14f, 0.38f, (_, at) => new HatPart("Puff", MeshKind.Sphere, at, new(0.3f), White)),
            new("Puff", MeshKind.Sphere, new(0f, 0.48f, 0f), new(0.32f), White),
        ]),
        new("Viking Helmet",
        [
            new("Helmet", MeshKind.Sphere, new(0f, 0.02f, 0f), new(0.62f, 0.56f, 0.62f), new(150, 160, 175)),
            new("Rim", MeshKind.Cylinder, new(0f, 0.04f, 0f), new(0.64f, 0.08f, 0.64f), new(190, 140, 60)),
            new("Horn", MeshKind.Cone, new(-0.36f, 0.26f, 0f), new(0.12f, 0.34f, 0.12f), new(250, 240, 215), new(0f, 0f, 40f)),
            new("Horn", MeshKind.Cone, new(0.36f, 0.26f, 0f), new(0.12f, 0.34f, 0.12f), new(250, 240, 215), new(0f, 0f, -40f)),
        ]),
        new("Beanie",
        [
            new("Knit", MeshKind.Sphere, new(0f, 0.06f, 0f), new(0.6f, 0.6f, 0.6f), new(50, 180, 120)),
            new("Cuff", MeshKind.Cylinder, new(0f, 0.04f, 0f), new(0.63f, 0.12f, 0.63f), new(30, 140, 95)),
            new("Pom", MeshKind.Sphere, new(0f, 0.38f, 0f), new(0.18f), White),
        ]),
        new("Propeller Cap",
        [
            new("Cap", MeshKind.Sphere, new(0f, 0.02f, 0f), new(0.6f, 0.46f, 0.6f), new(60, 120, 255)),
            new("Stem", MeshKind.Cylinder, new(0f, 0.3f, 0f), new(0.04f, 0.14f, 0.04f), Black),
        ],
        [
            new("Rotor", new(0f, 0.38f, 0f), Vector3.Zero, new(0f, 540f, 0f),
            [
                new("Blade", MeshKind.Box, new(0.2f, 0f, 0f), new(0.4f, 0.02f, 0.1f), new(255, 80, 80)),
                new("Blade", MeshKind.Box, new(-0.2f, 0f, 0f), new(0.4f, 0.02f, 0.1f), Gold),
            ]),
        ]),
        new("Hard Hat",
        [
            new("Shell", MeshKind.Sphere, new(0f, 0.02f, 0f), new(0.62f, 0.5f, 0.62f), new(255, 205, 30)),
            new("Brim", MeshKind.Cylinder, new(0f, 0.03f, 0.04f), new(0.76f, 0.04f, 0.76f), new(245, 190, 20)),
            new("Ridge", MeshKind.Box, new(0f, 0.2f, 0f), new(0.08f, 0.12f, 0.56f), new(235, 175, 10)),
        ]),
        new("Pirate Hat",
        [
            new("Front", MeshKind.Box, new(0f, 0.16f, 0.12f), new(0.82f, 0.3f, 0.08f), Black),
            new("Back", MeshKind.Wedge, new(0f, 0.12f, -0.08f), new(0.72f, 0.24f, 0.34f), Black, new(0f, 180f, 0f)),
            new("Trim", MeshKind.Box, new(0f, 0.3f, 0.13f), new(0.84f, 0.03f, 0.09f), Gold),
            new("Skull", MeshKind.Sphere, new(0f, 0.16f, 0.17f), new(0.12f), White),
        ]),
        // A closed golden ring floating well clear of the head, held by nothing: read as a halo
        // from behind the vehicle and in the shop's front view alike.
        new("Halo",
        [],
        [
            new("Ring", new(0f, 0.55f, 0f), new(-12f, 0f, 0f), new(0f, 40f, 0f),
            [
                // Segments that overlap, so the ring is closed from every side.
                .. Around(32, 0.32f, 0f, (i, at) => new HatPart("Arc", MeshKind.Box, at, new(0.085f, 0.05f, 0.05f), HaloGlow, new(0f, i * 360f / 32f + 90f, 0f), Glow: true)),
            ]),
        ]),
        // Two broad ears, pink inside on both faces so they read from behind too, on a band.
        new("Bunny Ears",
        [
            new("Band", MeshKind.Cylinder, new(0f, 0.03f, 0f), new(0.5f, 0.06f, 0.5f), Pink),
        ],
        [Ear(-1, 14f), Ear(1, -14f)]),
    ];

    /// <summary>Hats owned on a first launch: the cap.</summary>
    public static readonly int[] FirstLaunchHats = [0];

    /// <summary>Shop names of the hats, by hat index.</summary>
    public static string[] Names => [.. Hats.Select(h => h.Name)];

    private const float EarLength = 0.52f;

    // Each ear turned a little toward its own side: never both edge-on to the view at once.
    private static HatGroup Ear(int side, float lean) => new("Ear", new(side * 0.14f, 0.05f, 0f), new(0f, side * 25f, lean), Vector3.Zero,
    [
        new("Outer", MeshKind.Capsule, new(0f, EarLength / 2f, 0f), new(0.24f, EarLength, 0.09f), White),
        new("Inner", MeshKind.Capsule, new(0f, EarLength / 2f, 0.035f), new(0.13f, EarLength * 0.78f, 0.05f), Pink),
        new("Back", MeshKind.Capsule, new(0f, EarLength / 2f, -0.035f), new(0.13f, EarLength * 0.78f, 0.05f), Pink),
    ]);

    /// <summary>One part at each of <paramref name="count"/> places spaced evenly on a level circle about the hat's axis, the first straight ahead.</summary>
    private static IEnumerable<HatPart> Around(int count, float radius, float y, Func<int, Vector3, HatPart> part)
    {
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            yield return part(i, new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius));
        }
    }
}
