namespace Tilewright.Engine.Tests.Core;

/// <summary>An object's components around the number it keeps inline (three), growing and shrinking.</summary>
public class ComponentStorageTests
{
    private sealed class A : Component;

    private sealed class B : Component;

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]  // stays inline
    [InlineData(4, 0)]  // back from the array to inline
    [InlineData(4, 3)]
    [InlineData(5, 2)]  // stays in the array
    public void Components_keep_their_order_as_they_are_added_and_one_is_destroyed(int added, int destroyed)
    {
        var f = new WorldFixture();
        var obj = f.World.CreateObject("holder");
        var all = new List<Component>();
        for (int i = 0; i < added; i++)
        {
            all.Add(i % 2 == 0 ? obj.AddComponent<A>() : obj.AddComponent<B>());
            Assert.Equal(all, obj.Components);
        }
        var before = obj.Components;
        f.World.Destroy(all[destroyed]);
        f.Step();
        all.RemoveAt(destroyed);

        Assert.Equal(all, obj.Components);
        Assert.Equal(added, before.Count); // a list handed out earlier does not change under its holder
        Assert.Same(all.OfType<A>().FirstOrDefault(), obj.GetComponent<A>());
        var bs = new List<B>();
        obj.GetComponents(bs);
        Assert.Equal(all.OfType<B>(), bs);
    }

    [Fact]
    public void A_component_added_after_the_list_was_read_shows_in_the_next_read()
    {
        var f = new WorldFixture();
        var obj = f.World.CreateObject("holder");
        var a = obj.AddComponent<A>();
        var first = obj.Components;
        var b = obj.AddComponent<B>();

        Assert.Equal([a], first);
        Assert.Equal([a, b], obj.Components);
    }
}
