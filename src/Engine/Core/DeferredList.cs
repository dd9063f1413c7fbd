namespace LittleFixes.Engine.Core;

/// <summary>
/// A list that may be changed while it is walked. Between <see cref="BeginWalk"/> and the matching
/// <see cref="EndWalk"/> (walks may nest: a listener that fires the same list again), adds, removes and
/// clears are queued in the order they were asked for and applied when the outermost walk ends, exactly
/// as if they had been made just after it. So a walk sees the items it started with, no item is skipped
/// or visited twice, and an item added and removed again during one walk leaves no trace.
///
/// Walk it with an index loop up to <see cref="Count"/>; the count holds still during a walk. An item
/// removed during the walk is still there until the walk ends: walkers skip what is no longer live by
/// their own flag (a destroyed component, a killed tween). Nothing here allocates once the lists have
/// grown to their working size.
/// </summary>
public sealed class DeferredList<T> where T : class
{
    private enum Change : byte { Add, Remove, Clear, RemoveWhere }

    private readonly struct Pending(Change change, T? item, Predicate<T>? match)
    {
        public readonly Change Change = change;
        public readonly T? Item = item;
        public readonly Predicate<T>? Match = match;
    }

    private readonly List<T> _items = new();
    private readonly List<Pending> _pending = new();
    private int _depth;

    /// <summary>Items in the list now (changes queued by a running walk not yet counted).</summary>
    public int Count => _items.Count;

    public T this[int index] => _items[index];

    /// <summary>True while a walk is running; changes made now are queued.</summary>
    public bool IsWalking => _depth > 0;

    /// <summary>Changes queued by the running walk, to be applied when it ends.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Items now plus those queued to join (removals not counted): what a caller thinks it holds.</summary>
    public int CountWithJoining
    {
        get
        {
            int n = _items.Count;
            for (int i = 0; i < _pending.Count; i++) if (_pending[i].Change == Change.Add) n++;
            return n;
        }
    }

    public void BeginWalk() => _depth++;

    /// <summary>A walk for a <c>using</c> statement, ended however the walk leaves (a hook that throws).</summary>
    public Walker Walk()
    {
        _depth++;
        return new Walker(this);
    }

    public readonly struct Walker : IDisposable
    {
        private readonly DeferredList<T> _list;
        internal Walker(DeferredList<T> list) => _list = list;
        public void Dispose() => _list.EndWalk();
    }

    /// <summary>Ends a walk; the outermost one applies every queued change, in order.</summary>
    public void EndWalk()
    {
        if (_depth == 0) throw new InvalidOperationException("EndWalk without a BeginWalk");
        if (--_depth > 0 || _pending.Count == 0) return;
        // NOTE: an applied change runs no outside code, so nothing can queue more while this loop runs.
        for (int i = 0; i < _pending.Count; i++) Apply(_pending[i]);
        _pending.Clear();
    }

    public void Add(T item)
    {
        if (_depth > 0) _pending.Add(new Pending(Change.Add, item, null));
        else _items.Add(item);
    }

    /// <summary>Removes the first occurrence of the item (at the end of the walk if one is running).</summary>
    public void Remove(T item)
    {
        if (_depth > 0) _pending.Add(new Pending(Change.Remove, item, null));
        else _items.Remove(item);
    }

    public void Clear()
    {
        if (_depth > 0) _pending.Add(new Pending(Change.Clear, null, null));
        else _items.Clear();
    }

    /// <summary>Drops every item that matches, keeping the order of the rest. Pass a static lambda: it is kept, not copied.</summary>
    public void RemoveWhere(Predicate<T> match)
    {
        if (_depth > 0) _pending.Add(new Pending(Change.RemoveWhere, null, match));
        else _items.RemoveAll(match);
    }

    /// <summary>
    /// Pending change <paramref name="index"/> (below <see cref="PendingCount"/>) when it is an add: the
    /// item that joins when the walk ends, for a query that must see it already (kill every tween of a node).
    /// </summary>
    public bool TryGetPendingAdd(int index, out T item)
    {
        var p = _pending[index];
        item = p.Item!;
        return p.Change == Change.Add;
    }

    private void Apply(in Pending p)
    {
        switch (p.Change)
        {
            case Change.Add: _items.Add(p.Item!); break;
            case Change.Remove: _items.Remove(p.Item!); break;
            case Change.Clear: _items.Clear(); break;
            case Change.RemoveWhere: _items.RemoveAll(p.Match!); break;
        }
    }
}
