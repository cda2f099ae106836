/*
 * Drives a character controller through small levels of walls, pillars and triggers, and checks
 * where it ends up, what velocity it reports and what it collided with. Level builds the world,
 * the ground and the controller and attaches a Driver; stepping the fixture then runs
 * Driver.Update, which calls Move and logs the position. Obstacles are added after Level and
 * before the first step, so the whole run meets them. Tests that call Move by hand switch the
 * driver off first, so that theirs is the one Move made.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Physics;

public class CharacterControllerTests
{
    private const float Radius = 0.5f;

    /// <summary>Drives a controller at a velocity every frame, as the player's movement does.</summary>
    private sealed class Driver : Component
    {
        public Vector3 velocity;
        public List<Vector3> path = [];

        protected override void Update()
        {
            // Scaling by the frame time ties distance to elapsed time: 5 units per second over 200
            // frames of 0.02 s asks for 20 units.
            GetComponent<CharacterController>()!.Move(velocity * Time.DeltaTime);
            path.Add(Transform.Position);
        }
    }

    /// <summary>
    /// Kit puts the capsule's centre 1 above the object, so a start at zero has its lowest point at
    /// y = 0, while the ground's top is at -0.45 + 0.5 = 0.05.
    /// </summary>
    private static (WorldFixture F, CharacterController Controller, Driver Driver) Level(Vector3 velocity, Vector3? start = null)
    {
        var f = new WorldFixture();
        // The floor pokes slightly into the capsule: floor contacts never block.
        Kit.Box(f.World, "ground", new Vector3(0f, -0.45f, 0f), new Vector3(200f, 1f, 200f), trigger: false);
        var controller = Kit.Controller(f.World, "player", start ?? Vector3.Zero, Radius);
        var driver = controller.GameObject.AddComponent<Driver>();
        driver.velocity = velocity;
        return (f, controller, driver);
    }

    /// <summary>
    /// Length runs along X and thickness along Z until yaw turns the box, so an unturned wall
    /// stands square across an approach along +Z.
    /// </summary>
    private static BoxCollider Wall(World w, string name, Vector3 center, float length, float thickness, float yaw = 0f) =>
        Kit.Box(w, name, center, new Vector3(length, 2f, thickness), trigger: false, Kit.Yaw(yaw));

    /// <summary>
    /// Z stops at 1.9 - 0.5 = 1.4, less a small gap, while X runs on unhindered: 3.54 * 0.02 * 200
    /// = 14.1. The reported velocity must show the slide, not the requested diagonal.
    /// </summary>
    [Fact]
    public void MovingDiagonallyIntoAWall_KeepsTheTangentialPart()
    {
        var diagonal = Vector3.Normalize(new Vector3(1f, 0f, 1f)) * 5f;
        var (f, controller, driver) = Level(diagonal);
        Wall(f.World, "wall", new Vector3(0f, 1f, 2f), 100f, 0.2f); // face at z = 1.9

        f.Step(0.02f, frames: 200);

        var p = controller.Transform.Position;
        Assert.InRange(p.Z, 1.9f - Radius - 0.05f, 1.9f - Radius + 1e-3f);
        Assert.Equal(diagonal.X * 0.02f * 200, p.X, 1);
        Assert.Equal(0f, p.Y);
        Assert.True(controller.CollisionFlags.HasFlag(CollisionFlags.Sides));
        Assert.Equal(diagonal.X, controller.Velocity.X, 2);
        Assert.Equal(0f, controller.Velocity.Z, 2);
        Assert.Equal(200, driver.path.Count);
    }

    /// <summary>
    /// The frames are long enough to step clean over the wall: 100 units per second for 0.1 s asks
    /// for more than 10 units against a thickness of 0.01, so testing the end position alone would
    /// miss it. The 2000 long wall leaves no end to slide round in 30 frames.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 40f, 0.1f, 0f)]
    [InlineData(0.01f, 100f, 0.1f, 30f)]
    [InlineData(0.05f, 20f, 0.02f, 0f)]
    [InlineData(0.02f, 36f, 0.1f, 45f)]
    [InlineData(0.001f, 60f, 0.05f, -20f)]
    public void ThinWall_HoldsAtAnySpeed(float thickness, float speed, float frame, float yaw)
    {
        var (f, controller, _) = Level(new Vector3(0.3f, 0f, 1f) * speed);
        var wall = Wall(f.World, "wall", new Vector3(0f, 1f, 3f), 2000f, thickness, yaw);
        var normal = Vector3.Transform(Vector3.UnitZ, Kit.Yaw(yaw));

        for (int i = 0; i < 30; i++)
        {
            f.Step(frame);
            // Signed distance from the wall's mid-plane, negative on the starting side, so a
            // controller that tunnelled through shows up as positive. The first row's limit is
            // 0.01 + 0.5 = 0.51.
            float side = Vector3.Dot(controller.Transform.Position - wall.Transform.Position, normal);
            Assert.True(side < -(thickness * 0.5f + Radius) + 1e-3f, $"frame {i}: {side} from the wall's middle");
        }
    }

    [Theory]
    [InlineData(45f)] // a right-angled corner, approached along its bisector
    [InlineData(30f)] // a sharp V
    [InlineData(60f)] // a wide V
    public void DrivingIntoACorner_Stops(float halfAngle)
    {
        var (f, controller, driver) = Level(new Vector3(0f, 0f, 6f));
        // Two walls meeting at (0, 5), each turned away from the approach by halfAngle.
        float rad = halfAngle * MathUtil.Deg2Rad;
        var alongLeft = new Vector3(-MathF.Sin(rad), 0f, -MathF.Cos(rad));
        var alongRight = new Vector3(MathF.Sin(rad), 0f, -MathF.Cos(rad));
        var apex = new Vector3(0f, 1f, 5f);
        // Centred 3 from the apex with a length of 6.2, a wall reaches 0.1 past it, which closes
        // the corner.
        Wall(f.World, "left", apex + alongLeft * 3f, 6.2f, 0.2f, yaw: -(90f - halfAngle));
        Wall(f.World, "right", apex + alongRight * 3f, 6.2f, 0.2f, yaw: 90f - halfAngle);

        f.Step(0.02f, frames: 150);

        var last = driver.path[^1];
        // Unhindered, the driver would cover 19 * 0.12 = 2.28 between these two entries, so near
        // equality means it has settled.
        Assert.True(Vector3.Distance(driver.path[^20], last) < 1e-3f, $"still moving: {string.Join(" ", driver.path.TakeLast(30))}");
        Assert.True(last.Z < 5f - Radius, $"went into the corner: {last}");
        Assert.True(MathF.Abs(last.X) < 0.05f, $"slid off to one side: {last}");
        Assert.Equal(Vector3.Zero, controller.Velocity);
    }

    /// <summary>
    /// The pillar stands 0.2 to the right of the path, so contact deflects the controller to
    /// negative X, and nothing steers it back.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RoundObstacles_AreSlidAround_NeverEntered(bool capsule)
    {
        var (f, controller, driver) = Level(new Vector3(0f, 0f, 4f));
        var pillarAt = new Vector3(0.2f, 1f, 3f);
        float pillarRadius = 0.6f;
        if (capsule)
        {
            Kit.Capsule(f.World, "pillar", pillarAt, pillarRadius, 4f, trigger: false);
        }
        else
        {
            Kit.Sphere(f.World, "pillar", pillarAt, pillarRadius, trigger: false);
        }

        f.Step(0.02f, frames: 150);

        foreach (var p in driver.path)
        {
            // Height can be dropped because the capsule's axis spans y = 0.5 to 1.5 and so passes
            // the pillar's centre at 1: contact is horizontal, at 0.5 + 0.6 = 1.1.
            var flat = new Vector2(p.X - pillarAt.X, p.Z - pillarAt.Z);
            Assert.True(flat.Length() >= Radius + pillarRadius - 1e-3f, $"inside the pillar at {p}");
        }
        Assert.True(controller.Transform.Position.Z > 4f, $"stuck behind the pillar at {controller.Transform.Position}");
        Assert.True(controller.Transform.Position.X < 0f);
    }

    [Fact]
    public void Triggers_DoNotBlock_AndHearTheController()
    {
        var (f, controller, _) = Level(new Vector3(0f, 0f, 5f));
        var shredder = Kit.Box(f.World, "shredder", new Vector3(0f, 1.1f, 3f), new Vector3(2f, 2f, 1f));
        var zoneProbe = Kit.Probe(shredder);
        var playerProbe = Kit.Probe(controller);

        f.Step(0.02f, frames: 100);

        Assert.True(controller.Transform.Position.Z > 9f);
        Assert.True(zoneProbe.enters == 1, string.Join("\n", zoneProbe.journal));
        Assert.Equal(1, zoneProbe.exits);
        Assert.True(zoneProbe.stays > 5);
        // The step number is taken from the entry itself, so the test fixes who met whom but not
        // in which step.
        Assert.StartsWith($"{zoneProbe.journal[0].Split(':')[0]}:shredder:Enter:player", zoneProbe.journal[0], StringComparison.Ordinal);
        Assert.Equal(zoneProbe.journal.Count, playerProbe.journal.Count);
    }

    /// <summary>
    /// The step gives the world a frame time, against which the Move is measured: 0.1 / 0.02 = 5
    /// and -0.2 / 0.02 = -10. The 3 units asked for upwards are dropped from both position and
    /// velocity.
    /// </summary>
    [Fact]
    public void Move_IgnoresHeight_AndReportsVelocityOverTheFrame()
    {
        var (f, controller, driver) = Level(Vector3.Zero, new Vector3(1f, 0.25f, 1f));
        driver.Enabled = false;
        f.Step(0.02f);

        controller.Move(new Vector3(0.1f, 3f, -0.2f));

        Assert.Equal(new Vector3(1.1f, 0.25f, 0.8f), controller.Transform.Position);
        Assert.Equal(5f, controller.Velocity.X, 3);
        Assert.Equal(0f, controller.Velocity.Y);
        Assert.Equal(-10f, controller.Velocity.Z, 3);
        Assert.True(controller.IsGrounded);
        Assert.Equal(CollisionFlags.None, controller.CollisionFlags);
    }

    [Fact]
    public void SwitchedOffController_DoesNotMove()
    {
        var (f, controller, driver) = Level(Vector3.Zero);
        driver.Enabled = false;
        controller.Enabled = false;
        f.Step(0.02f);

        Assert.Equal(CollisionFlags.None, controller.Move(new Vector3(1f, 0f, 0f)));
        Assert.Equal(Vector3.Zero, controller.Transform.Position);
        Assert.Equal(Vector3.Zero, controller.Velocity);
    }

    /// <summary>
    /// At z = 1.7 the capsule reaches 2.2, which is 0.3 past the wall's face at 1.9. A Move of zero
    /// must still resolve that and back it out to 1.4 or just short of it.
    /// </summary>
    [Fact]
    public void StartingInsideAWall_PushesOut()
    {
        var (f, controller, driver) = Level(Vector3.Zero, new Vector3(0f, 0f, 1.7f));
        driver.Enabled = false;
        Wall(f.World, "wall", new Vector3(0f, 1f, 2f), 10f, 0.2f);
        f.Step(0.02f);

        controller.Move(Vector3.Zero);

        Assert.InRange(controller.Transform.Position.Z, 1.9f - Radius - 0.02f, 1.9f - Radius);
    }
}
