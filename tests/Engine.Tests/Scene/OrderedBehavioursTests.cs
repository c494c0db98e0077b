namespace Tovrin.EngineTests.Scene;

/// <summary>
/// The scene's ordered lists merge newcomers in and squeeze taken-out slots away in place: whatever mix of
/// members, newcomers, take-outs and put-backs a frame brings, the list reads in update order (sort key,
/// then joining order), and a second round over the same list's storage keeps it.
/// </summary>
public sealed class OrderedBehavioursTests
{
    private sealed class Probe : Behaviour { public string Id = ""; }

    // Each token: "+id:order" joins (sequence in the order given), "-id" takes out, "=" settles.
    [Theory]
    [InlineData("+a:0 +b:0 +c:0 =", "a b c")]
    [InlineData("+a:0 +b:5 = +c:1 +d:-1 +e:5", "d a c b e")]
    [InlineData("+a:0 +b:0 +c:0 = -b +d:0 -a", "c d")]
    [InlineData("+a:0 +b:0 = -a +a:0", "a b")] // taken out and put back before a merge keeps its slot
    [InlineData("+a:0 +b:0 = +c:0 -c", "a b")] // a newcomer taken out again never shows
    [InlineData("+a:3 +b:2 +c:1 = -c = +d:0 +e:9 = -a -b +f:2", "d f e")]
    [InlineData("+a:1 +b:1 +c:1 +d:1 = -a -c +e:0 +f:1 +g:2 = -e +h:-1", "h b d f g")]
    public void Reads_in_update_order_after_any_mix(string script, string expected)
    {
        var list = new OrderedBehaviours(2);
        var probes = new Dictionary<string, Probe>();
        long sequence = 0;
        foreach (var token in script.Split(' '))
        {
            if (token == "=") { list.Settle(); continue; }
            var id = token[1..].Split(':')[0];
            if (token[0] == '-') { list.Remove(probes[id]); continue; }
            if (!probes.TryGetValue(id, out var p))
            {
                p = new Probe { Id = id, Sequence = ++sequence, SortOrder = int.Parse(token.Split(':')[1]) };
                probes[id] = p;
            }
            list.Add(p);
        }

        var buffer = Array.Empty<Behaviour>();
        var n = list.CopyTo(ref buffer);

        Assert.Equal(expected.Split(' '), buffer.Take(n).Select(b => ((Probe)b).Id));
        Assert.Equal(n, list.SlotCount); // nothing left to squeeze once read
    }

    [Fact]
    public void A_big_merge_leaves_room_so_a_few_later_newcomers_do_not_grow_the_list()
    {
        var list = new OrderedBehaviours(2);
        long sequence = 0;
        for (var i = 0; i < 4000; i++) list.Add(new Probe { Sequence = ++sequence, SortOrder = i % 7 });
        list.Settle();
        for (var i = 0; i < 500; i++) list.Add(new Probe { Sequence = ++sequence, SortOrder = i % 5 });

        var before = GC.GetAllocatedBytesForCurrentThread();
        list.Settle();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4500, list.SlotCount);
    }
}
