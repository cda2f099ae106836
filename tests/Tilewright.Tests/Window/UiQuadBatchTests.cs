using System.Numerics;
using Tilewright.Engine.Raylib;
using RColor = Raylib_cs.Color;

namespace Tilewright.Tests.Window;

/// <summary>
/// The UI's quads go out grouped by texture: a quad may join an earlier group of its texture only
/// when nothing of another texture drawn in between covers any of it, so the picture is the one
/// drawn in order. No window needed: the grouping is decided as the quads arrive.
/// </summary>
public sealed class UiQuadBatchTests
{
    // Quads as "texture:x,y,w,h" (axis-aligned) or "texture:diamond x,y,r" (a square turned 45°
    // around x,y reaching r along each axis), or "texture:tri x0,y0 x1,y1 x2,y2"; expected: the
    // textures of the groups in draw order.
    [Theory]
    [InlineData("1:0,0,10,10 2:20,0,10,10 1:40,0,10,10", "1 2")]
    [InlineData("1:0,0,10,10 2:5,5,10,10 1:8,8,10,10", "1 2 1")]
    [InlineData("1:0,0,10,10 2:5,5,10,10 1:40,0,10,10", "1 2")]
    [InlineData("1:0,0,10,10 2:10,0,10,10 1:10,0,5,5", "1 2 1")]
    [InlineData("1:diamond 0,0,10 2:diamond 18,18,10 1:diamond 36,0,10", "1 2")]
    [InlineData("1:diamond 0,0,10 2:diamond 12,0,10 1:diamond 24,0,10", "1 2 1")]
    [InlineData("1:tri 0,0 10,0 0,10 2:tri 10,10 10,2 2,10 1:tri 11,11 20,11 11,20", "1 2")]
    [InlineData("1:tri 0,0 10,0 0,10 2:tri 10,10 10,2 2,10 1:tri 10,10 20,10 10,20", "1 2 1")]
    [InlineData("1:0,0,100,100 2:10,10,10,10 1:50,50,10,10 2:70,70,10,10 1:15,15,2,2", "1 2 1")]
    public void AQuad_JoinsAnEarlierGroup_OnlyPastQuadsItDoesNotTouch(string quads, string groups)
    {
        var batch = new UiQuadBatch();
        foreach (var quad in quads.Split(' ').Aggregate(new List<string>(), Join))
        {
            Add(batch, quad);
        }
        Assert.Equal(groups, string.Join(" ", batch.GroupTextures));
    }

    /// <summary>Puts the words of one quad back together ("1:tri", "0,0", ... → one string).</summary>
    private static List<string> Join(List<string> parts, string word)
    {
        if (word.Contains(':'))
        {
            parts.Add(word);
        }
        else
        {
            parts[^1] += " " + word;
        }
        return parts;
    }

    private static void Add(UiQuadBatch batch, string quad)
    {
        var (texture, shape) = (uint.Parse(quad[..quad.IndexOf(':')], System.Globalization.CultureInfo.InvariantCulture), quad[(quad.IndexOf(':') + 1)..]);
        var words = shape.Split(' ');
        Vector2[] p;
        if (words[0] == "diamond")
        {
            var n = Numbers(words[1]);
            var c = new Vector2(n[0], n[1]);
            p = [c + new Vector2(0, -n[2]), c + new Vector2(-n[2], 0), c + new Vector2(0, n[2]), c + new Vector2(n[2], 0)];
        }
        else if (words[0] == "tri")
        {
            var a = Numbers(words[1]);
            var b = Numbers(words[2]);
            var d = Numbers(words[3]);
            p = [new(a[0], a[1]), new(b[0], b[1]), new(d[0], d[1]), new(d[0], d[1])];
        }
        else
        {
            var n = Numbers(words[0]);
            p = [new(n[0], n[1]), new(n[0], n[1] + n[3]), new(n[0] + n[2], n[1] + n[3]), new(n[0] + n[2], n[1])];
        }
        batch.Add(texture, new RColor(255, 255, 255, 255), p[0], Vector2.Zero, p[1], Vector2.Zero, p[2], Vector2.Zero, p[3], Vector2.Zero);
    }

    private static float[] Numbers(string csv) =>
        [.. csv.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture))];
}
