using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Tests.Core;

public sealed class LiveListTests
{
    private sealed class Entry(string name)
    {
        public readonly string Name = name;
        public bool Live;
        public bool Listed;
        public override string ToString() => Name;
    }

    private static LiveList<Entry> NewList() => new(static e => e.Live, static e => e.Listed, static (e, listed) => e.Listed = listed);

    private static string Contents(LiveList<Entry> list) =>
        string.Join(",", Enumerable.Range(0, list.Count).Select(i => list[i].Name));

    // Each step: "+x" makes x live and lists it, "-x" clears its live flag, "s" sweeps.
    [Theory]
    [InlineData("+a +b +c", "a,b,c", 3)]
    [InlineData("+a +a", "a", 1)]                        // listed once however often it joins
    [InlineData("+a +b -a", "a,b", 1)]                   // leaving keeps the entry until the sweep
    [InlineData("+a +b -a s", "b", 1)]
    [InlineData("+a -a +a s", "a", 1)]                   // back before the sweep: kept, not listed twice
    [InlineData("+a -a s +a", "a", 1)]                   // back after the sweep: listed again
    [InlineData("+a +b +c -b s", "a,c", 2)]              // the sweep keeps the order of the rest
    [InlineData("+a +b -a -b s", "", 0)]
    public void Entries_leave_only_at_the_sweep_and_are_listed_once(string steps, string expected, int live)
    {
        var list = NewList();
        var entries = new Dictionary<string, Entry>();
        Entry Get(string n) => entries.TryGetValue(n, out var e) ? e : entries[n] = new Entry(n);
        foreach (var step in steps.Split(' '))
        {
            if (step == "s") { list.Sweep(); continue; }
            var e = Get(step[1..]);
            if (step[0] == '+') { e.Live = true; list.Add(e); }
            else e.Live = false;
        }
        Assert.Equal(expected, Contents(list));
        Assert.Equal(live, list.LiveCount);
    }

    [Fact]
    public void A_swept_entry_loses_its_listed_mark()
    {
        var list = NewList();
        var e = new Entry("a") { Live = true };
        list.Add(e);
        Assert.True(e.Listed);
        e.Live = false;
        list.Sweep();
        Assert.False(e.Listed);
    }
}
