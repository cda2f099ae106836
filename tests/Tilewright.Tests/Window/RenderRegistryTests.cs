/*
 * Checks the registry's batches as plain data, with no window: each test builds a small world,
 * changes renderers through their public setters, and reads back counts, slots, instance data and
 * dirty ranges. Renderers get into a batch as their setters run, while instance data, ranges and
 * retirement are settled by Refresh, so most tests change something, refresh, then assert.
 * NewWorld and Add supply the fixtures, and a fresh world per test keeps slot numbers predictable
 * from the order of adding. The churn test ties the rules together by replaying random edits
 * against a mirror fed from the ranges alone.
 */
using System.Numerics;
using Tilewright.Engine;
using Color = Tilewright.Engine.Color;

namespace Tilewright.Tests.Window;

/// <summary>
/// The render model without a window: batches, slots, dirty ranges. A "GPU mirror" copies only what
/// the ranges name, as the backend does, and must always equal the batch.
/// </summary>
public sealed class RenderRegistryTests
{
    private static (World World, RenderRegistry Registry) NewWorld()
    {
        var world = new World();
        // Turns a reported hook failure into an exception that names the component and the hook,
        // so a broken hook shows up as itself and not as a puzzling count later on.
        world.HookFailed += (c, hook, e) => throw new InvalidOperationException($"{c.GetType().Name}.{hook} failed", e);
        return (world, world.Rendering);
    }

    /// <summary>
    /// The mesh and material are set after the component is added, so a renderer can pass through
    /// one batch on its way to another and leave an empty one behind. Tests that use another mesh
    /// or a material therefore filter on Count or look a batch up by its material.
    /// </summary>
    private static MeshRenderer Add(World world, MeshKind mesh = MeshKind.Box, Material? material = null, Vector3 position = default)
    {
        var obj = world.CreateObject("r");
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    /// <summary>
    /// Translucency is counted per batch from the colour's alpha. The count has to survive a
    /// recolour in place as well as the slot move that follows a removal.
    /// </summary>
    [Fact]
    public void TheTranslucentCount_FollowsColoursComingChangingAndGoing()
    {
        var (world, registry) = NewWorld();
        var a = Add(world);
        var b = Add(world);
        var c = Add(world);
        registry.Refresh();
        var batch = registry.Batches.Single(x => x.Count > 0);
        Assert.Equal(0, batch.TranslucentCount);

        // Alpha 110 and alpha 0 both count as translucent, so a fully invisible colour is not
        // skipped: 0 becomes 2.
        b.Color = new Color(10, 20, 30, 110);
        c.Color = new Color(10, 20, 30, 0);
        registry.Refresh();
        Assert.Equal(2, batch.TranslucentCount);

        // Going back to opaque white must lower the count again, leaving b as the one translucent
        // instance.
        c.Color = Color.White;
        registry.Refresh();
        Assert.Equal(1, batch.TranslucentCount);

        // The translucent one leaves; the last one moves into its slot.
        b.Enabled = false;
        // Slot 1 held translucent b and now receives opaque c. The count must drop by the one that
        // left, without counting the moved one afresh.
        registry.Refresh();
        Assert.Equal(0, batch.TranslucentCount);

        // Emptying the batch through opaque renderers must not push the count below zero. The
        // batch object is still held here, so it can be read while empty.
        a.Enabled = false;
        c.Enabled = false;
        registry.Refresh();
        Assert.Equal(0, batch.TranslucentCount);
    }

    /// <summary>
    /// A batch is keyed by mesh, part and material. The batches are read without a Refresh, so
    /// membership has to follow the setters directly.
    /// </summary>
    [Fact]
    public void Renderers_AreBatchedByMeshPartAndMaterial()
    {
        var (world, registry) = NewWorld();
        var shared = new Material(TextureKind.Checker);
        Add(world);
        Add(world);
        Add(world, material: shared);
        Add(world, material: shared);
        Add(world, MeshKind.Sphere);
        var belt = Add(world, MeshKind.Belt);
        // Only part 1 gets a material. The belt must therefore split into two batches, with part 0
        // still under the null material.
        belt.SetMaterial(1, new Material(TextureKind.Stripes));

        // Batches left empty by the setters above wait for retirement; only filled ones matter here.
        var keys = registry.Batches.Where(b => b.Count > 0).Select(b => (b.Mesh, b.SubMesh, b.Material?.Texture, b.Count)).ToList();
        // The comparison is ordered, so it also fixes the order of the batches: the one for plain
        // boxes comes first and the belt's parts come last, in part order.
        Assert.Equal(
            [
                (MeshKind.Box, 0, (TextureKind?)null, 2),
                (MeshKind.Box, 0, TextureKind.Checker, 2),
                (MeshKind.Sphere, 0, null, 1),
                (MeshKind.Belt, 0, null, 1),
                (MeshKind.Belt, 1, TextureKind.Stripes, 1),
            ],
            keys);
    }

    /// <summary>
    /// The first GetOwnMaterial call copies the shared material and puts the copy in its place on
    /// that renderer; later calls return the same copy. Ownership belongs to the renderer and not
    /// to the material, so a clone has to make its own.
    /// </summary>
    [Fact]
    public void OwnMaterial_IsACopyInItsOwnBatch_SharedOneStaysUntouched_AndClonesDoNotOwnIt()
    {
        var (world, registry) = NewWorld();
        var shared = new Material(TextureKind.Waves) { TextureTiling = new Vector2(3, 3) };
        var a = Add(world, material: shared);
        var b = Add(world, material: shared);

        var own = a.GetOwnMaterial();
        // Changed after the copy was taken, so it may show on the copy alone. The tiling of (3,
        // 3), set before it, must have come across.
        own.TextureOffset = new Vector2(0.25f, -0.25f);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.GetOwnMaterial());
        Assert.Equal(Vector2.Zero, shared.TextureOffset);
        Assert.Equal(new Vector2(3, 3), own.TextureTiling);
        Assert.Same(shared, b.Material);
        // Two boxes that shared one batch now sit in two batches of one, again without a Refresh.
        Assert.Equal(1, registry.Batches.Single(x => ReferenceEquals(x.Material, own)).Count);
        Assert.Equal(1, registry.Batches.Single(x => ReferenceEquals(x.Material, shared)).Count);

        // The clone starts out drawing with the very material a owns, but treats it as shared:
        // asking for its own gives a third material and leaves a's in place.
        var copy = world.Instantiate(a.GameObject).GetComponent<MeshRenderer>()!;
        Assert.Same(own, copy.Material);
        Assert.NotSame(own, copy.GetOwnMaterial());
        Assert.Same(own, a.Material);
    }

    /// <summary>
    /// The ways a renderer can stop being drawn. All have to end in the same slot bookkeeping, so
    /// they run through one test body.
    /// </summary>
    public static TheoryData<string> Toggles => ["Enabled", "Visible", "Active", "Destroy"];

    [Theory]
    [MemberData(nameof(Toggles))]
    public void LeavingRenderer_FreesItsSlot_AndTheLastOneMovesIn(string how)
    {
        var (world, registry) = NewWorld();
        // The x position equals the index, so the translation in a slot tells which renderer's
        // data lies there.
        var renderers = Enumerable.Range(0, 4).Select(i => Add(world, position: new Vector3(i, 0, 0))).ToList();
        registry.Refresh();
        var batch = registry.Batches.Single();

        switch (how)
        {
            case "Enabled": renderers[1].Enabled = false; break;
            case "Visible": renderers[1].Visible = false; break;
            case "Active": renderers[1].GameObject.SetActive(false); break;
            // "Destroy" lands here. The world is stepped before the refresh so that the
            // destruction has gone through by the time the batch is read.
            default: world.Destroy(renderers[1].GameObject); world.Step(1f / 60f); break;
        }
        registry.Refresh();

        // Slots 0 1 2 3 lose slot 1 and the last one fills the hole, giving 0 3 2. Owner and
        // instance data must move together, or a renderer would be drawn with another's transform.
        Assert.Equal(3, batch.Count);
        Assert.Same(renderers[3], batch.OwnerAt(1));
        Assert.Equal(new Vector3(3, 0, 0), batch.Instances[1].Model.Translation);
        Assert.False(renderers[1].IsDrawn);

        // The moved renderer's slot is known to it: taking it out removes the right instance.
        renderers[3].Enabled = false;
        registry.Refresh();
        // Renderer 3 left from slot 1, so renderer 2 moved there from slot 2 and the order is 0,
        // 2. Had renderer 3 still believed it was in slot 3, the wrong instance would have gone.
        Assert.Equal([renderers[0], renderers[2]], Enumerable.Range(0, batch.Count).Select(batch.OwnerAt));
    }

    /// <summary>
    /// Ranges describe what the latest Refresh changed, as start and count. Nearby changes are
    /// joined into one range, which may take in an untouched slot between them.
    /// </summary>
    [Fact]
    public void DirtyRanges_NameExactlyTheChangedSlots_MergingNeighbours()
    {
        var (world, registry) = NewWorld();
        var renderers = Enumerable.Range(0, 100).Select(i => Add(world, position: new Vector3(i, 0, 0))).ToList();
        registry.Refresh();
        var batch = registry.Batches.Single();
        Assert.Equal([new DirtyRange(0, 100)], batch.DirtyRanges);

        // A refresh with nothing to do clears the ranges, so a reader has to take them after every
        // Refresh or lose them.
        registry.Refresh();
        Assert.Empty(batch.DirtyRanges);

        renderers[10].Transform.Position += Vector3.UnitY;
        renderers[12].Color = Color.Red;
        renderers[80].Transform.LocalScale = new Vector3(2f);
        registry.Refresh();
        // Slots 10 and 12 become one range of 3 that carries unchanged slot 11 along; slot 80 is
        // too far off and keeps its own.
        Assert.Equal([new DirtyRange(10, 3), new DirtyRange(80, 1)], batch.DirtyRanges);
        Assert.Equal(Color.Red.Packed, batch.Instances[12].Color);

        // Moving a parent dirties its children.
        renderers[50].Transform.SetParent(renderers[40].Transform);
        // Takes up whatever the reparenting itself dirtied, so the ranges checked below come from
        // the parent's move alone.
        registry.Refresh();
        renderers[40].Transform.Position += Vector3.UnitZ;
        registry.Refresh();
        // Nine untouched slots, 41 to 49, lie between parent and child, and that gap is not
        // bridged.
        Assert.Equal([new DirtyRange(40, 1), new DirtyRange(50, 1)], batch.DirtyRanges);
        Assert.Equal(renderers[50].Transform.LocalToWorld, batch.Instances[50].Model);
    }

    /// <summary>
    /// Applies 12 random edits a frame for 300 frames, then compares the batches with the renderers
    /// in both directions: every slot against its owner, and every live renderer against its slots.
    /// </summary>
    [Fact]
    public void RandomChurn_KeepsEveryBatchAndItsRangeFedMirrorExact()
    {
        var (world, registry) = NewWorld();
        // A fixed seed replays the same edits on each run, so a failure can be repeated.
        var random = new Random(1234);
        var materials = new Material?[] { null, new(TextureKind.Checker), new(TextureKind.Grid) };
        var renderers = new List<MeshRenderer>();
        var mirrors = new Dictionary<RenderBatch, InstanceData[]>();
        var meshes = new[] { MeshKind.Box, MeshKind.Sphere, MeshKind.Belt };
        for (int frame = 0; frame < 300; frame++)
        {
            for (int op = 0; op < 12; op++)
            {
                // Null only while the list is empty. The guarded cases then fall through to the
                // default, which does nothing.
                var r = renderers.Count > 0 ? renderers[random.Next(renderers.Count)] : null;
                switch (random.Next(10))
                {
                    // Two draws in ten add and one destroys, so the population tends to grow: of
                    // 3600 edits about 720 add and 360 remove. That makes batches outgrow their
                    // capacity during the run.
                    case 0 or 1:
                        var added = Add(world, meshes[random.Next(meshes.Length)], materials[random.Next(3)], new Vector3(random.Next(50), 0, 0));
                        added.CastShadow = random.Next(2) == 0;
                        renderers.Add(added);
                        break;
                    case 2 when r is not null: r.Enabled = !r.Enabled; break;
                    case 3 when r is not null: r.Visible = !r.Visible; break;
                    case 4 when r is not null: r.Mesh = meshes[random.Next(meshes.Length)]; break;
                    // Slot 1 may be set on a mesh that has no second part, such as a box. That
                    // must not add an instance, which the parts count below checks.
                    case 5 when r is not null: r.SetMaterial(random.Next(2), materials[random.Next(3)]); break;
                    case 6 when r is not null: r.CastShadow = !r.CastShadow; break;
                    case 7 when r is not null: r.Color = new Color((byte)random.Next(256), 0, 0); break;
                    case 8 when r is not null:
                        world.Destroy(r.GameObject);
                        // Dropped from the list at once, so the per-renderer check no longer
                        // covers it. A slot it failed to give up is caught by the IsDrawn check on
                        // owners.
                        renderers.Remove(r);
                        break;
                    default:
                        if (r is not null)
                        {
                            r.Transform.Position += new Vector3(0, 0, 1);
                        }
                        break;
                }
            }
            // The step comes before the refresh so that destroyed objects are gone when the
            // batches are compared.
            world.Step(1f / 60f);
            registry.Refresh();

            foreach (var batch in registry.Batches.Append(registry.Shadows))
            {
                // What a backend does: a full copy when new or grown, else only the dirty ranges.
                if (!mirrors.TryGetValue(batch, out var mirror) || mirror.Length != batch.Capacity)
                {
                    mirror = new InstanceData[batch.Capacity];
                    batch.Instances.CopyTo(mirror);
                    mirrors[batch] = mirror;
                }
                else
                {
                    foreach (var range in batch.DirtyRanges)
                    {
                        batch.Instances.Slice(range.Start, range.Count).CopyTo(mirror.AsSpan(range.Start));
                    }
                }
                // Only slots below Count are compared; what the mirror holds beyond them is left
                // over from earlier frames.
                for (int i = 0; i < batch.Count; i++)
                {
                    var owner = batch.OwnerAt(i)!;
                    Assert.True(owner.IsDrawn);
                    Assert.Equal(batch.Instances[i], mirror[i]);
                    if (!batch.IsShadow)
                    {
                        Assert.Equal(owner.Transform.LocalToWorld, batch.Instances[i].Model);
                        Assert.Equal(owner.Color.Packed, batch.Instances[i].Color);
                        Assert.Equal(owner.Mesh, batch.Mesh);
                        Assert.Same(owner.GetMaterial(batch.SubMesh), batch.Material);
                    }
                    else
                    {
                        // A shadow's matrix and colour are derived from the settings and the
                        // height, not copied from the owner, so only its right to be here is
                        // checked.
                        Assert.True(owner.CastShadow);
                    }
                }
            }

            // Every drawn renderer sits once in each of its parts' batches, and once in shadows if it casts.
            foreach (var r in renderers)
            {
                bool shouldDraw = r.IsActiveAndEnabled && r.Visible;
                Assert.Equal(shouldDraw, r.IsDrawn);
                // Sums over all batches, so an instance left behind in an old batch after a mesh
                // or material change shows up as one too many.
                int parts = registry.Batches.Sum(b => Enumerable.Range(0, b.Count).Count(i => ReferenceEquals(b.OwnerAt(i), r)));
                Assert.Equal(shouldDraw ? r.Mesh.SubMeshCount() : 0, parts);
                int shadows = Enumerable.Range(0, registry.Shadows.Count).Count(i => ReferenceEquals(registry.Shadows.OwnerAt(i), r));
                Assert.Equal(shouldDraw && r.CastShadow ? 1 : 0, shadows);
            }
        }
    }

    /// <summary>
    /// A disc takes its x and z size from the renderer's scale, lies just above the floor, and gets
    /// fainter and smaller the higher the renderer is.
    /// </summary>
    [Fact]
    public void Shadows_LieOnTheFloor_FollowFootprint_AndFadeWithHeight()
    {
        var (world, registry) = NewWorld();
        registry.ShadowSettings = new ShadowSettings { FloorHeight = 0.5f, FadeHeight = 4f, Opacity = 0.4f, Size = 1f };
        var low = Add(world, position: new Vector3(1, 0.5f, 2));
        low.Transform.LocalScale = new Vector3(2, 1, 3);
        low.CastShadow = true;
        var high = Add(world, position: new Vector3(-1, 2.5f, 0));
        high.CastShadow = true;
        var none = Add(world, position: new Vector3(5, 0.5f, 0));
        registry.Refresh();

        Assert.Equal(2, registry.Shadows.Count);
        var lowShadow = registry.Shadows.Instances[0];
        var highShadow = registry.Shadows.Instances[1];
        // The disc is raised 0.015 above the floor: 0.5 + 0.015 = 0.515.
        Assert.Equal(new Vector3(1, 0.515f, 2), lowShadow.Model.Translation);
        Assert.Equal(2f, lowShadow.Model.M11, 3);
        Assert.Equal(3f, lowShadow.Model.M33, 3);
        // Alpha is the top byte of the packed colour. The lower three bytes must be the settings'
        // colour unchanged.
        Assert.Equal(registry.ShadowSettings.Color.WithAlpha(0).Packed, lowShadow.Color & 0x00FFFFFFu);
        byte lowAlpha = (byte)(lowShadow.Color >> 24);
        byte highAlpha = (byte)(highShadow.Color >> 24);
        // At floor height the opacity is full: 0.4 × 255 = 102. The other stands 2 above the
        // floor, half of the fade height of 4, which gives 51.
        Assert.Equal(102, lowAlpha);
        Assert.Equal(51, highAlpha);
        Assert.True(highShadow.Model.M11 < 1f);

        // Changing the settings redraws every disc.
        registry.ShadowSettings = registry.ShadowSettings with { FloorHeight = 0f };
        registry.Refresh();
        Assert.Equal(0.015f, registry.Shadows.Instances[0].Model.M42, 4);
        Assert.False(none.CastShadow);
    }

    /// <summary>
    /// An empty batch is kept for a number of refreshes, so a renderer that is soon back finds it
    /// again. After that it leaves Batches and is handed over through TakeRetired.
    /// </summary>
    [Fact]
    public void EmptyBatch_RetiresAfterItsGracePeriod_AndANewOneServesReturningRenderers()
    {
        var (world, registry) = NewWorld();
        var r = Add(world);
        registry.Refresh();
        var first = registry.Batches.Single();
        r.Enabled = false;
        for (int i = 0; i < RenderRegistry.RetireAfterEmptyRefreshes; i++)
        {
            registry.Refresh();
        }
        // After exactly RetireAfterEmptyRefreshes refreshes the batch is still listed; it is the
        // next one that retires it.
        Assert.Same(first, registry.Batches.Single());
        registry.Refresh();
        Assert.Empty(registry.Batches);
        var retired = new List<RenderBatch>();
        registry.TakeRetired(retired);
        Assert.Same(first, retired.Single());
        Assert.True(first.IsRetired);

        r.Enabled = true;
        // A retired batch is not taken up again, since its holder may already be releasing it. The
        // new one appears as soon as the renderer is enabled, without a Refresh.
        Assert.NotSame(first, registry.Batches.Single());
        Assert.Equal(1, registry.Batches.Single().Count);
    }

    /// <summary>
    /// Canvas coordinates start at the top left with y growing downwards, while world y grows
    /// upwards, so the projection flips it.
    /// </summary>
    [Fact]
    public void MainCamera_IsTheDeepestEnabledOne_AndProjectsWithXRightAndYUp()
    {
        var (world, _) = NewWorld();
        Assert.Null(Camera.Main(world));
        var a = world.CreateObject("a").AddComponent<Camera>();
        var b = world.CreateObject("b").AddComponent<Camera>();
        b.Depth = 1;
        Assert.Same(b, Camera.Main(world));
        b.Enabled = false;
        Assert.Same(a, Camera.Main(world));

        var size = new Vector2(1080, 1920);
        // An unmoved camera looks along +Z, so a point straight ahead lands in the middle of
        // 1080x1920, at (540, 960).
        Assert.True(a.WorldToCanvas(new Vector3(0, 0, 10), size, out var centre));
        Assert.Equal(540f, centre.X, 2);
        Assert.Equal(960f, centre.Y, 2);
        Assert.True(a.WorldToCanvas(new Vector3(1, 1, 10), size, out var upRight));
        Assert.True(upRight.X > 540f && upRight.Y < 960f);
        Assert.False(a.WorldToCanvas(new Vector3(0, 0, -10), size, out _));

        var (origin, direction) = a.CanvasPointToRay(upRight, size);
        // Stretches the ray until it has gone 10 along z, back to the depth of the projected
        // point. It must hit (1, 1) again, which shows that the two conversions are inverses.
        var hit = origin + direction * (10f / direction.Z);
        Assert.Equal(1f, hit.X, 3);
        Assert.Equal(1f, hit.Y, 3);
    }
}
