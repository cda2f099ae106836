namespace Tilewright.Engine;

/// <summary>
/// The primitive meshes the renderer builds in code. Every one fits the unit cube centred on the
/// object's origin (extent -0.5..0.5 on each axis), except <see cref="Plane"/>, a 1×1 square at y = 0
/// facing up, and <see cref="Capsule"/>, 1 wide and 2 tall. Scale the transform for other sizes.
/// </summary>
public enum MeshKind
{
    Box,
    Cylinder,
    Sphere,
    Plane,
    /// <summary>Two half spheres of radius 0.5 joined by a band; y from -1 to 1.</summary>
    Capsule,
    Cone,
    /// <summary>A ramp: full height at -Z, falling to nothing at +Z.</summary>
    Wedge,
    /// <summary>A box whose top face is its own part (material slot 1), for belts whose surface scrolls.</summary>
    Belt,
}
