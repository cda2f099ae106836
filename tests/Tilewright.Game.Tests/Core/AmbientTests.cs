/*
 * Checks small ambient components: scrolling belt and sea textures, a label that turns to the
 * camera, and an effect that removes itself. Each test builds its scene through CoreFixture.Load,
 * which creates the objects in a frame of zero length, then steps a known number of frames and
 * compares the result with a value worked out by hand.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Tests.Core;

/// <summary>
/// The CoreFixture constructor sets the process-wide Vibration switch, so these tests share the
/// collection that runs without parallel tests.
/// </summary>
[Collection(CoreCollection.Name)]
public class AmbientTests
{
    [Fact]
    public void Belt_ScrollsOnlyItsSecondMaterial_HalfARepeatPerSecondAtSpeed2()
    {
        var f = new CoreFixture();
        var first = new Material(TextureKind.Checker);
        var second = new Material(TextureKind.Checker);
        MeshRenderer? renderer = null;
        MeshRenderer? neighbour = null;
        f.Load(w =>
        {
            var belt = w.CreateObject("belt");
            renderer = belt.AddComponent<MeshRenderer>();
            renderer.SetMaterial(0, first);
            renderer.SetMaterial(1, second);
            belt.AddComponent<BeltAnimation>().speed = 2f;
            // Uses the same material object but has no animation, so it would reveal a scroll that
            // leaked into the shared material.
            neighbour = w.CreateObject("other belt").AddComponent<MeshRenderer>();
            neighbour.SetMaterial(1, second);
        });
        // 1/64 is exact in binary, so 64 frames make exactly one second and the offset can be
        // compared without a tolerance.
        f.Step(64, dt: 1f / 64f);
        Assert.Equal(new Vector2(0f, 0.5f), renderer!.GetMaterial(1)!.TextureOffset);
        Assert.Equal(Vector2.Zero, renderer.GetMaterial(0)!.TextureOffset);
        Assert.Same(first, renderer.GetMaterial(0));
        // The shared material is untouched: the belt scrolls its own copy.
        Assert.Equal(Vector2.Zero, second.TextureOffset);
        Assert.Same(second, neighbour!.GetMaterial(1));
    }

    [Fact]
    public void Water_DriftsAQuarterRepeatPerSecondAtSpeed4()
    {
        var f = new CoreFixture();
        MeshRenderer? renderer = null;
        f.Load(w =>
        {
            var sea = w.CreateObject("sea");
            renderer = sea.AddComponent<MeshRenderer>();
            renderer.SetMaterial(0, new Material(TextureKind.Checker));
            sea.AddComponent<SeaAnimation>().speed = 4f;
        });
        f.Step(64, dt: 1f / 64f);
        Assert.Equal(new Vector2(0.25f, -0.25f), renderer!.GetMaterial(0)!.TextureOffset);
    }

    /// <summary>
    /// Speed 2 moves the belt by 1/2 in a second and speed 4 the sea by 1/4, which fits time
    /// divided by speed. Zero therefore needs a case of its own.
    /// </summary>
    [Fact]
    public void ZeroSpeed_StandsStillInsteadOfScrollingToInfinity()
    {
        var f = new CoreFixture();
        MeshRenderer? belt = null, sea = null;
        f.Load(w =>
        {
            var b = w.CreateObject("belt");
            belt = b.AddComponent<MeshRenderer>();
            b.AddComponent<BeltAnimation>().speed = 0f;
            var s = w.CreateObject("sea");
            sea = s.AddComponent<MeshRenderer>();
            s.AddComponent<SeaAnimation>().speed = 0f;
        });
        f.Step(5);
        Assert.Equal(Vector2.Zero, belt!.GetMaterial(1)!.TextureOffset);
        Assert.Equal(Vector2.Zero, sea!.GetMaterial(0)!.TextureOffset);
    }

    [Fact]
    public void Label_FacesTheMainCamera()
    {
        var f = new CoreFixture();
        GameObject? label = null;
        GameObject? camera = null;
        f.Load(w =>
        {
            camera = w.CreateObject("camera");
            camera.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 10, -10);
            label = w.CreateObject("label");
            label.AddComponent<LookAtCamera>();
        });
        f.Step();
        var toCamera = Vector3.Normalize(camera!.Transform.Position - label!.Transform.Position);
        Assert.Equal(toCamera.X, label.Transform.Forward.X, 4);
        Assert.Equal(toCamera.Y, label.Transform.Forward.Y, 4);
        Assert.Equal(toCamera.Z, label.Transform.Forward.Z, 4);

        // Moving the camera after the first check shows that the label keeps following it. From
        // the origin, the direction is now straight along X.
        camera.Transform.Position = new Vector3(10, 0, 0);
        f.Step();
        Assert.Equal(1f, label.Transform.Forward.X, 4);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.1f, 5)]   // frames of 0.02 s
    public void Effect_RemovesItselfAfterItsDelay(float delay, int frames)
    {
        var f = new CoreFixture();
        GameObject? fx = null;
        f.Load(w =>
        {
            fx = w.CreateObject("fx");
            fx.AddComponent<DestroyAfterStart>().destroyTime = delay;
        });
        // Stops one frame short to prove the effect is not removed early. For 0.1 s that is 4
        // frames of 0.02 s; for no delay it is none.
        f.Step(frames - 1);
        Assert.False(fx!.IsDestroyed);
        f.Step();
        Assert.True(fx.IsDestroyed);
    }
}
