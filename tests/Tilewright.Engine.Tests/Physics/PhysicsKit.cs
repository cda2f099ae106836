/*
 * Equips the physics tests: Kit builds objects with one collider each, TriggerProbe logs and
 * checks the trigger hooks an object receives, and FixedMover carries an object along at a steady
 * speed. A test creates its shapes with Kit, hangs a probe on a collider's object with Kit.Probe,
 * steps its fixture and then reads the probe's journal, counts and inside set. The three trigger
 * hooks run through Record, which keeps those in step with one another.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Physics;

/// <summary>
/// Records every trigger notification and enforces the protocol: no stay or exit without an
/// enter, no second enter while inside. A breach throws inside the hook, which the fixture turns
/// into a test failure.
/// </summary>
internal sealed class TriggerProbe : Component
{
    public List<string> journal = [];
    public Action<TriggerProbe, TriggerPhase, Collider>? onTrigger;
    public int enters;
    public int stays;
    public int exits;
    /// <summary>
    /// Colliders entered and not yet left, the state against which the order of hooks is judged.
    /// </summary>
    public HashSet<Collider> inside = [];

    protected override void OnTriggerEnter(Collider other) => Record(TriggerPhase.Enter, other);

    protected override void OnTriggerStay(Collider other) => Record(TriggerPhase.Stay, other);

    protected override void OnTriggerExit(Collider other) => Record(TriggerPhase.Exit, other);

    // A component switched off misses the exits of that time, as every other hook: it forgets.
    protected override void OnDisable() => inside.Clear();

    /// <summary>
    /// Makes new collections instead of clearing them: if the copy still refers to the source's
    /// list and set, clearing would wipe the source's records too. onTrigger is left as it is.
    /// </summary>
    protected override void OnCloned()
    {
        journal = [];
        inside = [];
        enters = stays = exits = 0;
    }

    /// <summary>
    /// The entry, step:self:phase:other, is written and counted before the order is checked, so a
    /// breach still shows in the journal. onTrigger comes last: it sees counts that include this
    /// notification, and it is not reached after a breach.
    /// </summary>
    private void Record(TriggerPhase phase, Collider other)
    {
        journal.Add($"{World.Physics.StepCount}:{GameObject.Name}:{phase}:{other.GameObject.Name}");
        switch (phase)
        {
            case TriggerPhase.Enter:
                enters++;
                if (!inside.Add(other))
                {
                    throw new InvalidOperationException($"{GameObject.Name} entered {other.GameObject.Name} twice");
                }
                break;
            case TriggerPhase.Stay:
                stays++;
                if (!inside.Contains(other))
                {
                    throw new InvalidOperationException($"{GameObject.Name} got a stay from {other.GameObject.Name} without an enter");
                }
                break;
            default:
                exits++;
                if (!inside.Remove(other))
                {
                    throw new InvalidOperationException($"{GameObject.Name} got an exit from {other.GameObject.Name} without an enter");
                }
                break;
        }
        onTrigger?.Invoke(this, phase, other);
    }
}

/// <summary>Moves its object by a fixed velocity in every physics step.</summary>
internal sealed class FixedMover : Component
{
    public Vector3 velocity;

    /// <summary>
    /// In a physics step DeltaTime is the fixed step, so 5 units per second at 0.02 s moves 0.1 per
    /// step.
    /// </summary>
    protected override void FixedUpdate() => Transform.Position += velocity * Time.DeltaTime;
}

internal static class Kit
{
    /// <summary>
    /// Size holds full edge lengths. Box, Sphere and Capsule make triggers by default, so a solid
    /// body must pass trigger: false.
    /// </summary>
    public static BoxCollider Box(World world, string name, Vector3 position, Vector3 size, bool trigger = true, Quaternion? rotation = null, GameObject? parent = null)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.isTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(World world, string name, Vector3 position, float radius, bool trigger = true)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.isTrigger = trigger;
        return sphere;
    }

    public static CapsuleCollider Capsule(World world, string name, Vector3 position, float radius, float height, bool trigger = true, Quaternion? rotation = null)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.isTrigger = trigger;
        return capsule;
    }

    /// <summary>
    /// Raising the centre by half the height puts the object's position at the capsule's foot: at y
    /// = 0 with height 2 the centre is at 1.
    /// </summary>
    public static CharacterController Controller(World world, string name, Vector3 position, float radius = 0.5f, float height = 2f)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        var controller = obj.AddComponent<CharacterController>();
        controller.Radius = radius;
        controller.Height = height;
        controller.Center = new Vector3(0f, height * 0.5f, 0f);
        controller.skinWidth = 0.01f;
        return controller;
    }

    /// <summary>
    /// A given journal replaces the probe's own list, so probes that share one write to it in the
    /// order they are notified.
    /// </summary>
    public static TriggerProbe Probe(Component on, List<string>? journal = null)
    {
        var probe = on.GameObject.AddComponent<TriggerProbe>();
        if (journal is not null)
        {
            probe.journal = journal;
        }
        return probe;
    }

    public static Quaternion Yaw(float degrees) => MathUtil.FromEulerDegrees(new Vector3(0f, degrees, 0f));
}
