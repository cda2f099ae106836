/*
 * Compares the cell-based search with a plain test of every instance, over several rounds and
 * camera views. Each round refreshes the world's batches, updates the buckets from the one batch
 * in use, and compares both results for each view. Boxes are then moved, disabled and added, so
 * the next round tests how the buckets follow the changes. Fixed random seeds make a failure
 * repeatable.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Engine.Raylib;

namespace Tilewright.Tests.Window;

/// <summary>Culling by cells must find exactly the instances the test of every instance finds, as instances come, move and go.</summary>
public sealed class CullingBucketsTests
{
    /// <summary>
    /// The views differ on purpose: one across the middle, one from a corner, one almost straight
    /// down (the 0.01 keeps it off the exact vertical) and one facing outwards from the field's
    /// centre.
    /// </summary>
    private static readonly (Vector3 Eye, Vector3 Target)[] Views =
    [
        (new Vector3(0f, 14f, -10f), new Vector3(0f, 0f, 14f)),
        (new Vector3(30f, 6f, 30f), new Vector3(-10f, 0f, -10f)),
        (new Vector3(0f, 80f, 0f), new Vector3(0f, 0f, 0.01f)),
        (new Vector3(-100f, 2f, 0f), new Vector3(-200f, 0f, 0f)),
    ];

    [Fact]
    public void TheCells_FindWhatTestingEveryInstanceFinds_AsInstancesComeMoveAndGo()
    {
        var world = new World();
        var random = new Random(7);
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 3000; i++)
        {
            var obj = world.CreateObject("Box");
            obj.Transform.Position = RandomPoint(random);
            // One box in a hundred can reach a scale of about 40, the others at most about 1.2, so
            // the search must also find boxes far larger than their neighbours.
            obj.Transform.LocalScale = new Vector3(0.2f + (float)random.NextDouble() * (i % 100 == 0 ? 40f : 1f));
            renderers.Add(obj.AddComponent<MeshRenderer>());
        }
        // Kept for all rounds, so anything left over from an earlier round would show up as a
        // mismatch.
        var buckets = new CullingBuckets();
        for (int round = 0; round < 6; round++)
        {
            world.Rendering.Refresh();
            var batch = world.Rendering.Batches.Single(b => b.Count > 0);
            float reach = ViewCulling.ReachOf(batch.Mesh);
            buckets.Update(batch, reach);
            foreach (var (eye, target) in Views)
            {
                var planes = TestFrustum.Planes(eye, target);
                var expected = new List<Matrix4x4>();
                foreach (var instance in batch.Instances)
                {
                    if (ViewCulling.InView(planes, instance.Model, reach))
                    {
                        expected.Add(instance.Model);
                    }
                }
                var visible = new InstanceData[batch.Count];
                int n = buckets.CollectVisible(batch.Instances, planes, reach, visible);
                Assert.Equal(Keys(expected), Keys(visible.Take(n).Select(v => v.Model)));
            }
            // Next round: some move far, some go, some come.
            for (int k = 0; k < 200; k++)
            {
                renderers[random.Next(renderers.Count)].Transform.Position = RandomPoint(random);
            }
            for (int k = 0; k < 150 && renderers.Count > 0; k++)
            {
                int at = random.Next(renderers.Count);
                renderers[at].Enabled = false;
                // Dropped from the list as well, so later moves pick only boxes that are still
                // enabled.
                renderers.RemoveAt(at);
            }
            for (int k = 0; k < 100; k++)
            {
                var obj = world.CreateObject("Box");
                obj.Transform.Position = RandomPoint(random);
                renderers.Add(obj.AddComponent<MeshRenderer>());
            }
        }
    }

    private static Vector3 RandomPoint(Random random) =>
        new((float)random.NextDouble() * 400f - 200f, (float)random.NextDouble() * 4f, (float)random.NextDouble() * 400f - 200f);

    /// <summary>
    /// Sorting makes the comparison independent of the order the cells are visited in. Duplicates
    /// are kept, so an instance returned twice fails just as a missing one does.
    /// </summary>
    private static string[] Keys(IEnumerable<Matrix4x4> models) => [.. models.Select(m => m.ToString()).Order(StringComparer.Ordinal)];
}
