/*
 * Checks SeededRandom by drawing many values from fixed seeds, so a failure repeats exactly.
 * Integer draws must cover a half-open range, float draws a closed one.
 */
using Valtrix.Engine.Mathematics;
using Xunit;

namespace Valtrix.Engine.Tests.Mathematics;

public class SeededRandomTests
{
    [Fact]
    public void Integer_ranges_exclude_the_maximum_and_reach_every_value()
    {
        var r = new SeededRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            // Range(-2, 3) can give -2, -1, 0, 1 and 2, hence the five distinct values expected
            // below.
            int v = r.Range(-2, 3);
            Assert.InRange(v, -2, 2);
            seen.Add(v);
        }
        Assert.Equal(5, seen.Count);
        Assert.Equal(4, r.Range(4, 4)); // empty range gives the minimum
    }

    [Fact]
    public void Float_ranges_include_both_ends_and_the_same_seed_repeats()
    {
        var a = new SeededRandom(99);
        var b = new SeededRandom(99);
        float min = 1, max = 0;
        for (int i = 0; i < 100_000; i++)
        {
            float v = a.Range(0f, 1f);
            // Both generators must advance in lockstep, so b draws once for each draw of a.
            Assert.Equal(v, b.Range(0f, 1f));
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        Assert.InRange(min, 0f, 0.001f);
        Assert.InRange(max, 0.999f, 1f);
        Assert.NotEqual(new SeededRandom(1).NextUInt(), new SeededRandom(2).NextUInt());
    }
}
