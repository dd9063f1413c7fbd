/*
 * Pins down how DeferredList treats changes made while it is being walked: the walker goes on
 * seeing the old contents, and the changes are applied in order when the outermost walk ends. The
 * tests make changes inside a walk, then compare the list's contents as joined names before and
 * after it closes. They also cover nested walks, a walk broken off by an exception and a look at
 * pending adds. The last test checks the same rule on ActionList, whose listeners change the list
 * while it is firing.
 */
namespace LittleFixes.Engine.Tests.Core;

public sealed class DeferredListTests
{
    /// <summary>
    /// Has no equality of its own, so two items are equal only when they are the same object; the
    /// name serves just to print it.
    /// </summary>
    public sealed class Item(string name)
    {
        public override string ToString() => name;
    }

    /// <summary>
    /// Shared by all the tests, which is harmless because an item holds no state that changes.
    /// </summary>
    private static readonly Item A = new("a"), B = new("b"), C = new("c");

    /// <summary>
    /// These adds happen outside any walk, so they join at once.
    /// </summary>
    private static DeferredList<Item> ListOf(params Item[] items)
    {
        var list = new DeferredList<Item>();
        foreach (var i in items) list.Add(i);
        return list;
    }

    /// <summary>
    /// Reads through Count and the indexer, as a walker would, so a change that is still pending
    /// does not show up.
    /// </summary>
    private static string Names(DeferredList<Item> list)
    {
        var names = new List<string>();
        for (int i = 0; i < list.Count; i++) names.Add(list[i].ToString()!);
        return string.Join(",", names);
    }

    // Each case: the changes made during one walk of [a, b], and the list after the walk.
    public static TheoryData<string, Action<DeferredList<Item>>, string> ChangesDuringAWalk => new()
    {
        { "an add joins at the end", l => l.Add(C), "a,b,c" },
        { "a remove waits for the end", l => l.Remove(A), "b" },
        { "an add then a remove of the same item leaves no trace", l => { l.Add(C); l.Remove(C); }, "a,b" },
        { "a remove then an add of the same item moves it to the end", l => { l.Remove(A); l.Add(A); }, "b,a" },
        { "an add after a clear survives it", l => { l.Clear(); l.Add(C); }, "c" },
        { "a clear after an add takes it too", l => { l.Add(C); l.Clear(); }, "" },
        { "a sweep is applied in its turn", l => { l.Add(A); l.RemoveWhere(static i => i == A); l.Add(C); }, "b,c" },
    };

    /// <summary>
    /// The sweep case shows why order matters. From [a, b], the add gives [a, b, a], the sweep then
    /// takes out both a's, the waiting one included, and the last add gives [b, c].
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesDuringAWalk))]
    public void Changes_made_during_a_walk_apply_in_order_when_it_ends(string what, Action<DeferredList<Item>> change, string after)
    {
        var list = ListOf(A, B);
        var seen = new List<string>();
        using (list.Walk())
        {
            for (int i = 0; i < list.Count; i++)
            {
                seen.Add(list[i].ToString()!);
                // The change is made at the first item, and the loop reads Count again at every
                // step, so a change applied too early would alter what is seen next.
                if (i == 0) change(list);
            }
            Assert.Equal("a,b", Names(list));
        }
        Assert.Equal(new[] { "a", "b" }, seen);
        Assert.True(Names(list) == after, $"{what}: [{Names(list)}], not [{after}]");
        Assert.Equal(0, list.PendingCount);
    }

    [Fact]
    public void Nested_walks_apply_only_when_the_outermost_ends()
    {
        var list = ListOf(A);
        list.BeginWalk();
        list.BeginWalk();
        list.Add(B);
        // Closes only the inner walk, so B has to go on waiting.
        list.EndWalk();
        Assert.Equal("a", Names(list));
        Assert.True(list.IsWalking);
        list.EndWalk();
        Assert.Equal("a,b", Names(list));
        Assert.False(list.IsWalking);
        // No walk is open any more, and one EndWalk too many must throw.
        Assert.Throws<InvalidOperationException>(() => list.EndWalk());
    }

    [Fact]
    public void A_walk_left_by_an_exception_still_ends_and_applies()
    {
        var list = ListOf(A);
        void FailingWalk()
        {
            // The using declaration ends the walk while the exception unwinds, so B has joined by
            // the time the caller sees the failure.
            using var walk = list.Walk();
            list.Add(B);
            throw new InvalidOperationException("hook failed");
        }
        Assert.Throws<InvalidOperationException>(FailingWalk);
        Assert.False(list.IsWalking);
        Assert.Equal("a,b", Names(list));
    }

    [Fact]
    public void Pending_adds_can_be_seen_before_they_join()
    {
        var list = ListOf(A);
        using (list.Walk())
        {
            // The remove comes first, so the loop below meets a pending change that is not an add
            // and has to pass over it.
            list.Remove(A);
            list.Add(B);
            var joining = new List<Item>();
            for (int i = 0; i < list.PendingCount; i++)
                if (list.TryGetPendingAdd(i, out var item)) joining.Add(item);
            Assert.Equal(new[] { B }, joining);
        }
    }

    [Fact]
    public void A_listener_that_fires_its_own_list_again_and_adds_and_removes_listeners_runs_each_once_per_firing()
    {
        using var runtime = new TestRuntime();
        var list = new ActionList();
        var calls = new List<string>();
        // The first listener refers to the second before that one is assigned, so the variable
        // must exist, as null, ahead of both.
        Action? second = null, added = () => calls.Add("added");
        int depth = 0;
        Action first = () =>
        {
            calls.Add("first");
            // Only the first call ever goes on to change the list and fire it again; without this
            // stop the listener would call itself without end.
            if (depth++ > 0) return;
            list.RemoveListener(second!);
            list.AddListener(added);
            list.Invoke(runtime.Runtime);
        };
        second = () => calls.Add("second");
        list.AddListener(first);
        list.AddListener(second);

        list.Invoke(runtime.Runtime);
        // The inner firing sees the list the outer one started with; the changes count from then on.
        Assert.Equal(new[] { "first", "first", "second", "second" }, calls);
        // The second listener is gone and the added one has joined, so the count is still two,
        // though not of the same listeners.
        Assert.Equal(2, list.ListenerCount);
        calls.Clear();
        list.Invoke(runtime.Runtime);
        Assert.Equal(new[] { "first", "added" }, calls);
    }
}
