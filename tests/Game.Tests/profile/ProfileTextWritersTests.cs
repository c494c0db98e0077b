/*
 * Pins the exact text ProfileText produces for lists and maps, then passes some of it to the
 * reading overloads to check that the values survive.
 */
using Tovrin.Profile;

namespace Tovrin.GameTests.Profile;

/// <summary>The save's list and map texts, written as the file has always had them (and read back the same).</summary>
public sealed class ProfileTextWritersTests
{
    [Theory]
    [InlineData(new int[0], "")]
    [InlineData(new[] { 7 }, "7")]
    [InlineData(new[] { 0, -12, 3000000 }, "0,-12,3000000")]
    public void Int_lists_are_comma_separated_in_any_collection(int[] values, string expected)
    {
        Assert.Equal(expected, ProfileText.IntList(values));
        Assert.Equal(expected, ProfileText.IntList(values.ToList()));
        // Select yields a lazy sequence, so the writer cannot count on a length or an index.
        Assert.Equal(expected, ProfileText.IntList(values.Select(v => v))); // neither array nor list
        // The reader may return null; that counts as empty here, which matters for the "" row.
        Assert.Equal(values, ProfileText.IntList(expected, "k") ?? []);
    }

    [Fact]
    public void Maps_write_each_pair_in_order_with_their_separators()
    {
        var bools = new List<KeyValuePair<string, bool>> { new("a", true), new("b", false) };
        var ints = new List<KeyValuePair<string, int>> { new("x", -1), new("y", 250) };
        var texts = new List<KeyValuePair<string, string>> { new("k", "v"), new("j", "") };
        var lists = new List<KeyValuePair<string, List<int>>> { new("r", new List<int> { 1, 2 }), new("s", new List<int>()) };

        Assert.Equal("a,True,b,False", ProfileText.BoolMap(bools));
        Assert.Equal("a,True,b,False", ProfileText.BoolMap(bools.AsEnumerable().Select(p => p)));
        Assert.Equal("x,-1,y,250", ProfileText.IntMap(ints));
        // An empty value still gets its comma, hence the trailing one.
        Assert.Equal("k,v,j,", ProfileText.StringMap(texts));
        // A hyphen ends the key, commas split its numbers and a semicolon splits the pairs, so the
        // empty list leaves just "s-".
        Assert.Equal("r-1,2;s-", ProfileText.IntListMap(lists));
        Assert.Equal("", ProfileText.BoolMap([]));

        // The key with the empty list must come back too, not be dropped.
        var back = ProfileText.IntListMap("r-1,2;s-", _ => true);
        Assert.Equal(new[] { "r", "s" }, back.Select(p => p.Key));
        Assert.Equal(new[] { 1, 2 }, back[0].Value);
    }
}
