using System.Numerics;
using Tilewright.Engine;
using Tilewright.Engine.Raylib;

namespace Tilewright.Tests.Window;

/// <summary>
/// A culled copy patched under a still view must hold exactly the slots a test of every instance
/// finds, each once, as boxes move within the view, into it and out of it, a few at a time or
/// too many to patch.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class CulledCopyWindowTests
{
    [WindowFact]
    public void A_patched_copy_holds_what_is_in_view_as_boxes_come_move_and_go()
    {
        _ = SharedTestWindow.Window; // the copy's buffer needs the GL context
        var world = new World();
        var random = new Random(11);
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 300; i++)
        {
            var obj = world.CreateObject("Box");
            obj.Transform.Position = RandomPoint(random);
            renderers.Add(obj.AddComponent<MeshRenderer>());
        }
        world.Rendering.Refresh();
        var batch = world.Rendering.Batches.Single(b => b.Count > 0);
        float reach = ViewCulling.ReachOf(batch.Mesh);
        var planes = TestFrustum.Planes(new Vector3(0f, 14f, -10f), new Vector3(0f, 0f, 14f));
        var data = new InstanceData[batch.Capacity];
        var slots = new int[batch.Capacity];
        var mesh = new GpuMesh(PrimitiveMeshes.Build(MeshKind.Box));
        using var copy = new CulledCopy(mesh, batch.Capacity);
        int n = Collect(batch, planes, reach, data, slots);
        copy.Fill(data, slots, n, batch.Capacity);
        int patched = 0;
        for (int frame = 0; frame < 400; frame++)
        {
            // Mostly a few moves (patched), now and then more than a patch takes.
            int moves = frame % 50 == 49 ? CulledCopy.MaxPatchedSlots + 10 : random.Next(1, 12);
            for (int k = 0; k < moves; k++)
            {
                renderers[random.Next(renderers.Count)].Transform.Position = RandomPoint(random);
            }
            world.Rendering.Refresh();
            if (copy.TryPatch(batch, planes, reach))
            {
                patched++;
            }
            else
            {
                n = Collect(batch, planes, reach, data, slots);
                copy.Fill(data, slots, n, batch.Capacity);
            }

            var expected = Enumerable.Range(0, batch.Count).Where(s => ViewCulling.InView(planes, batch.Instances[s].Model, reach)).ToList();
            var held = Enumerable.Range(0, copy.Count).Select(copy.SlotAt).Order().ToList();
            Assert.Equal(expected, held);
        }
        Assert.InRange(patched, 380, 392);
        mesh.Dispose();
    }

    private static int Collect(RenderBatch batch, Vector4[] planes, float reach, InstanceData[] data, int[] slots)
    {
        int n = 0;
        for (int s = 0; s < batch.Count; s++)
        {
            if (ViewCulling.InView(planes, batch.Instances[s].Model, reach))
            {
                slots[n] = s;
                data[n++] = batch.Instances[s];
            }
        }
        return n;
    }

    // Most boxes far off to the sides and behind: a good share out of view, many crossing it.
    private static Vector3 RandomPoint(Random random) =>
        new((float)random.NextDouble() * 120f - 60f, 0.1f, (float)random.NextDouble() * 120f - 60f);
}
