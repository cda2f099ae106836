namespace Tilewright.Engine.Tests.Core;

/// <summary>The list of live components after many departures in one frame: only the living are in it, and the pause walk reaches each once.</summary>
public class LiveListTests
{
    private sealed class Paused : Component
    {
        public int Pauses;

        protected override void OnApplicationPause(bool paused) => Pauses++;
    }

    private static List<Paused> Populate(WorldFixture f, int count)
    {
        var made = new List<Paused>();
        f.Load("scene", w =>
        {
            for (int i = 0; i < count; i++)
            {
                made.Add(w.CreateObject($"o{i}").AddComponent<Paused>());
            }
        });
        return made;
    }

    private static List<Component> Live(World world)
    {
        var live = new List<Component>();
        for (int i = 0; i < world.Lifecycle.Live.SlotCount; i++)
        {
            if (world.Lifecycle.Live[i] is { } c)
            {
                live.Add(c);
            }
        }
        return live;
    }

    [Fact]
    public void A_hundred_destroys_in_one_frame_leave_only_the_living_in_the_live_list()
    {
        var f = new WorldFixture();
        var made = Populate(f, 150);
        // Out of order, so the holes are squeezed out while later ones still leave.
        var doomed = made.Where((_, i) => i % 3 != 1).Take(100).Reverse().ToList();
        foreach (var c in doomed)
        {
            f.World.Destroy(c.GameObject);
        }
        f.Step();

        var survivors = made.Except(doomed).ToList();
        Assert.Equal(survivors, Live(f.World).Cast<Paused>());
        Assert.Equal(survivors.Count, f.World.Lifecycle.Live.Count);

        // The survivors' slots were kept up to date by the squeeze: each can still leave.
        foreach (var c in survivors)
        {
            f.World.Destroy(c.GameObject);
        }
        f.Step();
        Assert.Empty(Live(f.World));
        Assert.Equal(0, f.World.Lifecycle.Live.Count);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Destroys_in_creation_order_then_a_pause_reach_only_the_living(int count)
    {
        var f = new WorldFixture();
        var made = Populate(f, count);
        for (int i = 0; i < 3; i++)
        {
            f.World.Destroy(made[i].GameObject);
        }
        f.Step();

        var error = Record.Exception(() => f.World.SetPaused(true));
        Assert.Null(error);
        Assert.All(made.Take(3), c => Assert.Equal(0, c.Pauses));
        Assert.All(made.Skip(3), c => Assert.Equal(1, c.Pauses));
        Assert.Equal(count - 3, f.World.Lifecycle.Live.Count);
    }
}
