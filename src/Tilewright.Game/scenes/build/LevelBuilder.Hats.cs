/*
 * Builds the wearable hats out of coloured primitives. BuildHat makes an empty object named after
 * the hat, then a switch on the index hangs the parts under it, with OnCircle placing those that
 * repeat around the axis. HatNames and the switch are tied together by position, so a change to
 * the order of one has to be made in the other. Each part's offset is local to the hat, which lets
 * the whole model be moved or turned through the returned object.
 */
using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

internal sealed partial class LevelBuilder
{
    /// <summary>Shop names of the hats, by hat index.</summary>
    public static readonly string[] HatNames =
    [
        "Cap", "Top Hat", "Party Hat", "Crown", "Cowboy Hat", "Wizard Hat", "Chef Hat",
        "Viking Helmet", "Beanie", "Propeller Cap", "Hard Hat", "Pirate Hat", "Halo", "Bunny Ears",
    ];

    /// <summary>
    /// One hat from primitives, its base on its object's origin and about 0.7 units wide, facing +Z.
    /// The same models are worn on the player and turn in the shop's preview.
    /// </summary>
    private GameObject BuildHat(int index, GameObject parent)
    {
        // Spaces are dropped for the object name, so "Top Hat" becomes "TopHat". An index outside
        // 0 to 13 throws here, before any part is made.
        var hat = Empty(HatNames[index].Replace(" ", "", StringComparison.Ordinal), parent, Vector3.Zero);
        var white = new Color(250, 250, 250);
        var black = new Color(36, 38, 46);
        var gold = new Color(255, 200, 40);
        switch (index)
        {
            case 0:
                Part("Crown", hat, MeshKind.Sphere, new Vector3(0f, 0.02f, 0f), new Vector3(0.62f, 0.5f, 0.62f), new Color(230, 60, 60));
                Part("Brim", hat, MeshKind.Box, new Vector3(0f, 0.03f, 0.38f), new Vector3(0.5f, 0.05f, 0.34f), new Color(200, 40, 45));
                Part("Button", hat, MeshKind.Sphere, new Vector3(0f, 0.27f, 0f), new Vector3(0.08f), white);
                break;
            case 1:
                Part("Brim", hat, MeshKind.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.78f, 0.04f, 0.78f), black);
                Part("Crown", hat, MeshKind.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.5f, 0.56f, 0.5f), black);
                // The band is a little wider than the crown, 0.52 against 0.5, so it shows around
                // the crown instead of being buried in it.
                Part("Band", hat, MeshKind.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.52f, 0.1f, 0.52f), new Color(200, 40, 60));
                break;
            case 2:
                Part("Cone", hat, MeshKind.Cone, new Vector3(0f, 0.3f, 0f), new Vector3(0.5f, 0.6f, 0.5f), new Color(80, 200, 255));
                Part("Stripe", hat, MeshKind.Cylinder, new Vector3(0f, 0.18f, 0f), new Vector3(0.37f, 0.06f, 0.37f), new Color(255, 90, 170));
                // The cone narrows towards its tip, so this higher stripe is only 0.2 wide where
                // the lower one is 0.37. Moving a stripe up or down means resizing it as well.
                Part("Stripe", hat, MeshKind.Cylinder, new Vector3(0f, 0.38f, 0f), new Vector3(0.2f, 0.05f, 0.2f), gold);
                Part("Pom", hat, MeshKind.Sphere, new Vector3(0f, 0.62f, 0f), new Vector3(0.14f), new Color(255, 90, 170), material: _glow);
                break;
            case 3:
                Part("Ring", hat, MeshKind.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.6f, 0.2f, 0.6f), gold, material: _glow);
                for (int i = 0; i < 5; i++)
                {
                    // Five points stand 72 degrees apart at radius 0.26, inside the ring's edge.
                    var at = OnCircle(i, 5, 0.26f, 0.28f);
                    Part("Point", hat, MeshKind.Cone, at, new Vector3(0.14f, 0.2f, 0.14f), gold, material: _glow);
                    // Scaling the point's x and z by 1.17 pushes the gem out along the same spoke,
                    // from radius 0.26 to about 0.304, just past half the ring's 0.6 width. The
                    // height is set apart, at the ring's middle. Gems 0, 2 and 4 are red and 1 and
                    // 3 are blue, so with an odd count the last and the first are neighbours of
                    // one colour.
                    Part("Gem", hat, MeshKind.Sphere, new Vector3(at.X * 1.17f, 0.1f, at.Z * 1.17f), new Vector3(0.08f), i % 2 == 0 ? new Color(230, 40, 80) : new Color(60, 120, 255), material: _glow);
                }
                break;
            case 4:
                Part("Brim", hat, MeshKind.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.96f, 0.04f, 0.8f), new Color(170, 110, 60));
                Part("Crown", hat, MeshKind.Capsule, new Vector3(0f, 0.2f, 0f), new Vector3(0.46f, 0.36f, 0.4f), new Color(185, 120, 65));
                Part("Band", hat, MeshKind.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.47f, 0.07f, 0.41f), new Color(90, 50, 30));
                break;
            case 5:
                Part("Brim", hat, MeshKind.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.8f, 0.04f, 0.8f), new Color(90, 50, 170));
                Part("Cone", hat, MeshKind.Cone, new Vector3(0f, 0.42f, 0f), new Vector3(0.5f, 0.82f, 0.5f), new Color(110, 60, 200));
                Part("Star", hat, MeshKind.Sphere, new Vector3(0.1f, 0.36f, 0.18f), new Vector3(0.1f), gold, material: _glow);
                Part("Star", hat, MeshKind.Sphere, new Vector3(-0.08f, 0.56f, 0.1f), new Vector3(0.07f), gold, material: _glow);
                break;
            case 6:
                Part("Band", hat, MeshKind.Cylinder, new Vector3(0f, 0.14f, 0f), new Vector3(0.48f, 0.28f, 0.48f), white);
                for (int i = 0; i < 4; i++)
                {
                    // The four outer puffs sit 90 degrees apart at radius 0.14, which leaves the
                    // middle to the larger and higher puff added after the loop.
                    Part("Puff", hat, MeshKind.Sphere, OnCircle(i, 4, 0.14f, 0.38f), new Vector3(0.3f), white);
                }
                Part("Puff", hat, MeshKind.Sphere, new Vector3(0f, 0.48f, 0f), new Vector3(0.32f), white);
                break;
            case 7:
                Part("Helmet", hat, MeshKind.Sphere, new Vector3(0f, 0.02f, 0f), new Vector3(0.62f, 0.56f, 0.62f), new Color(150, 160, 175));
                Part("Rim", hat, MeshKind.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(0.64f, 0.08f, 0.64f), new Color(190, 140, 60));
                // The step of 2 skips zero, so the body runs once for the left with -1 and once
                // for the right with 1.
                for (int side = -1; side <= 1; side += 2)
                {
                    // The tilt has the opposite sign to the side so that both tips lean outward:
                    // the right horn at x 0.36 is turned -40 degrees about z, which swings its
                    // upward tip towards +x, and the left one mirrors it.
                    Part("Horn", hat, MeshKind.Cone, new Vector3(side * 0.36f, 0.26f, 0f), new Vector3(0.12f, 0.34f, 0.12f), new Color(250, 240, 215), new Vector3(0f, 0f, -side * 40f));
                }
                break;
            case 8:
                Part("Knit", hat, MeshKind.Sphere, new Vector3(0f, 0.06f, 0f), new Vector3(0.6f, 0.6f, 0.6f), new Color(50, 180, 120));
                Part("Cuff", hat, MeshKind.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(0.63f, 0.12f, 0.63f), new Color(30, 140, 95));
                Part("Pom", hat, MeshKind.Sphere, new Vector3(0f, 0.38f, 0f), new Vector3(0.18f), white);
                break;
            case 9:
                Part("Cap", hat, MeshKind.Sphere, new Vector3(0f, 0.02f, 0f), new Vector3(0.6f, 0.46f, 0.6f), new Color(60, 120, 255));
                Part("Stem", hat, MeshKind.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.04f, 0.14f, 0.04f), black);
                // The blades hang under their own empty object, offset 0.2 to either side of it,
                // so turning that object about y sweeps both round the stem while the cap stays
                // still.
                var rotor = Empty("Rotor", hat, new Vector3(0f, 0.38f, 0f));
                Part("Blade", rotor, MeshKind.Box, new Vector3(0.2f, 0f, 0f), new Vector3(0.4f, 0.02f, 0.1f), new Color(255, 80, 80));
                Part("Blade", rotor, MeshKind.Box, new Vector3(-0.2f, 0f, 0f), new Vector3(0.4f, 0.02f, 0.1f), gold);
                Spin(rotor, new Vector3(0f, 540f, 0f), notForPlayer: true);
                break;
            case 10:
                Part("Shell", hat, MeshKind.Sphere, new Vector3(0f, 0.02f, 0f), new Vector3(0.62f, 0.5f, 0.62f), new Color(255, 205, 30));
                Part("Brim", hat, MeshKind.Cylinder, new Vector3(0f, 0.03f, 0.04f), new Vector3(0.76f, 0.04f, 0.76f), new Color(245, 190, 20));
                Part("Ridge", hat, MeshKind.Box, new Vector3(0f, 0.2f, 0f), new Vector3(0.08f, 0.12f, 0.56f), new Color(235, 175, 10));
                break;
            case 11:
                Part("Front", hat, MeshKind.Box, new Vector3(0f, 0.16f, 0.12f), new Vector3(0.82f, 0.3f, 0.08f), black);
                Part("Back", hat, MeshKind.Wedge, new Vector3(0f, 0.12f, -0.08f), new Vector3(0.72f, 0.24f, 0.34f), black, new Vector3(0f, 180f, 0f));
                // Slightly wider and deeper than the front board and set 0.01 further forward, so
                // the gold is not hidden inside the black.
                Part("Trim", hat, MeshKind.Box, new Vector3(0f, 0.3f, 0.13f), new Vector3(0.84f, 0.03f, 0.09f), gold);
                Part("Skull", hat, MeshKind.Sphere, new Vector3(0f, 0.16f, 0.17f), new Vector3(0.12f), white);
                break;
            case 12:
                for (int i = 0; i < 10; i++)
                {
                    // Ten beads at radius 0.3 have centres about 0.185 apart, more than their 0.11
                    // size, so the halo reads as separate lights. A larger bead or a higher count
                    // closes the gaps.
                    Part("Glow", hat, MeshKind.Sphere, OnCircle(i, 10, 0.3f, 0.42f), new Vector3(0.11f), new Color(255, 236, 130), material: _glow);
                }
                Part("Cushion", hat, MeshKind.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.3f, 0.04f, 0.3f), new Color(255, 236, 130), material: _glow);
                break;
            // Only index 13 arrives here, since the name lookup above has already thrown for
            // anything past the list. A name appended to HatNames without a case of its own would
            // also get these ears.
            default:
                Part("Band", hat, MeshKind.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.5f, 0.06f, 0.5f), new Color(255, 150, 190));
                for (int side = -1; side <= 1; side += 2)
                {
                    // The tilt is set on this empty object at the foot of the ear, so the outer
                    // and inner parts lean out together by 12 degrees. The inner part is moved
                    // 0.03 forward to show in front of the outer one.
                    var ear = Empty("Ear", hat, new Vector3(side * 0.14f, 0.05f, 0f));
                    ear.Transform.LocalEulerAngles = new Vector3(0f, 0f, -side * 12f);
                    Part("Outer", ear, MeshKind.Capsule, new Vector3(0f, 0.32f, 0f), new Vector3(0.16f, 0.62f, 0.08f), white);
                    Part("Inner", ear, MeshKind.Capsule, new Vector3(0f, 0.32f, 0.03f), new Vector3(0.09f, 0.5f, 0.04f), new Color(255, 150, 190));
                }
                break;
        }
        return hat;
    }

    /// <summary>The i-th of <paramref name="count"/> places spaced evenly on a level circle about the hat's axis, the first straight ahead.</summary>
    private static Vector3 OnCircle(int i, int count, float radius, float y)
    {
        // Sine goes to x and cosine to z, so index 0 lies on +Z, the way the hat faces. With a
        // count of 4 and radius 0.14, index 1 has an angle of a quarter turn and lands at x 0.14,
        // z 0. The count must not be zero.
        float a = i * MathF.Tau / count;
        return new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius);
    }
}
