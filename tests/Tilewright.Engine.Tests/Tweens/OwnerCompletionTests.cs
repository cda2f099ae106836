/*
 * Checks the OnComplete overload that passes the tween's own GameObject to the callback. One
 * delegate is kept and given to several tweens, so the argument alone tells it which object
 * landed. The theory runs two tweens to each kind of ending and compares the list of landed
 * objects; the other test makes the callback throw for one object and expects the next to land all
 * the same.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Tweens;

public class OwnerCompletionTests
{
    private const float Dt = 0.05f;

    public enum Ending
    {
        Finishes,
        FinishesInASequence,
        CompletedByHand,
        Killed,
        ObjectDestroyed,
    }

    [Theory]
    [InlineData(Ending.Finishes, true)]
    [InlineData(Ending.FinishesInASequence, true)]
    [InlineData(Ending.CompletedByHand, true)]
    [InlineData(Ending.Killed, false)]
    [InlineData(Ending.ObjectDestroyed, false)]
    public void OneKeptCallback_IsHandedEachTweensOwnObject_OnlyWhenItReachesItsEnd(Ending ending, bool called)
    {
        using var f = new TweenFixture();
        var landed = new List<GameObject>();
        Action<GameObject> onLanded = landed.Add;
        var a = f.Create("a");
        var b = f.Create("b");
        Tween ta, tb;
        if (ending == Ending.FinishesInASequence)
        {
            tb = b.Transform.LocalMoveTo(Vector3.One, 0.1f).OnComplete(onLanded);
            ta = a.Transform.LocalMoveTo(Vector3.One, 0.1f).OnComplete(onLanded);
            // b is appended first, so it lands first here as it does in the other cases.
            f.Tweens.CreateSequence().Append(tb).Append(ta);
        }
        else
        {
            // a starts first but runs twice as long, so the expected order b, a follows the
            // landings and not the order of creation.
            ta = a.Transform.LocalJumpTo(Vector3.One, 1f, 1, 0.2f).OnComplete(onLanded);
            tb = b.Transform.LocalJumpTo(Vector3.One, 1f, 1, 0.1f).OnComplete(onLanded);
        }

        switch (ending)
        {
            case Ending.CompletedByHand:
                tb.Complete();
                ta.Complete();
                break;
            case Ending.Killed:
                ta.Kill();
                tb.Kill();
                break;
            case Ending.ObjectDestroyed:
                f.World.Destroy(a);
                f.World.Destroy(b);
                break;
        }
        // Half a second outlasts every tween here, so a callback that came late after a kill or
        // destroy would show up in the list.
        f.Step(Dt, 10);

        Assert.Equal(called ? [b, a] : [], landed);
    }

    [Fact]
    public void AThrowingCallback_IsReported_AndTheNextTweensStillLand()
    {
        using var f = new TweenFixture();
        var landed = new List<string>();
        Action<GameObject> onLanded = obj =>
        {
            if (obj.Name == "bad")
            {
                throw new InvalidOperationException("no landing");
            }
            landed.Add(obj.Name);
        };
        f.Create("bad").Transform.LocalMoveTo(Vector3.One, 0.1f).OnComplete(onLanded);
        f.Create("good").Transform.LocalMoveTo(Vector3.One, 0.1f).OnComplete(onLanded);

        // Three frames cover 0.15 s, longer than both moves.
        for (int i = 0; i < 3; i++)
        {
            f.World.Step(Dt);
        }

        Assert.Equal(["good"], landed);
        var error = Assert.Single(f.TakeErrors());
        Assert.Contains("no landing", error, StringComparison.Ordinal);
        Assert.Contains("'bad'", error, StringComparison.Ordinal);
    }
}
