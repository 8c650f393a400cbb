namespace SmileClinic.Engine.Core;

/// <summary>
/// Objects listed for one pass of the frame (behaviours to update, animators, trigger areas,
/// tweens), each with a live flag the item keeps itself. Leaving a pass only clears that flag;
/// the list drops the dead entries at one point (<see cref="Sweep"/>), never while a pass walks
/// it, so callbacks may add and remove freely. A pass that walks up to the count it started
/// with leaves entries added meanwhile for the next pass. The listed mark keeps an item from
/// being listed twice when it leaves and comes back before a sweep.
/// </summary>
public sealed class LiveList<T> where T : class
{
    private readonly List<T> _items = new();
    private readonly Func<T, bool> _isLive;
    private readonly Func<T, bool> _isListed;
    private readonly Action<T, bool> _setListed;

    /// <param name="isLive">Whether the item still takes part.</param>
    /// <param name="isListed">Reads the item's listed mark; items that are added only once may answer false.</param>
    /// <param name="setListed">Sets or clears the item's listed mark.</param>
    public LiveList(Func<T, bool> isLive, Func<T, bool> isListed, Action<T, bool> setListed)
    {
        _isLive = isLive;
        _isListed = isListed;
        _setListed = setListed;
    }

    /// <summary>Entries listed now, dead ones included until the next sweep.</summary>
    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public int LiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _items.Count; i++) if (_isLive(_items[i])) n++;
            return n;
        }
    }

    /// <summary>Lists the item unless it is listed already (the caller sets its live flag).</summary>
    public void Add(T item)
    {
        if (_isListed(item)) return;
        _setListed(item, true);
        _items.Add(item);
    }

    /// <summary>Drops the entries that are no longer live, keeping the order of the rest.</summary>
    public void Sweep()
    {
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            if (_isLive(item)) _items[write++] = item;
            else _setListed(item, false);
        }
        if (write < _items.Count) _items.RemoveRange(write, _items.Count - write);
    }
}
