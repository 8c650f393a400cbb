namespace SmileClinic.Engine.Rendering;

/// <summary>
/// Everything one frame draws, in order. Reused from frame to frame: it grows to the
/// largest frame seen and then allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }
    public List<RectF> Clips { get; } = new();
    public Mathematics.Color Background = new(0.918f, 0.965f, 1f, 1f);

    public ref DrawCommand this[int index] => ref _items[index];
    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    public void Clear()
    {
        Count = 0;
        Clips.Clear();
    }

    public ref DrawCommand Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var item = ref _items[Count++];
        item = default;
        item.ClipIndex = -1;
        item.Source = new RectF(0, 0, 1, 1);
        return ref item;
    }

    public int AddClip(RectF screenRect)
    {
        Clips.Add(screenRect);
        return Clips.Count - 1;
    }
}
