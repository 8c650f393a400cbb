namespace SmileClinic.Desktop.Art;

/// <summary>
/// Places rectangles on shelves, left to right, a new shelf above the tallest item of
/// the last one. Good enough for art that is sorted tallest first; it never moves
/// what it has placed, so glyphs can be added while the game runs.
/// </summary>
internal sealed class ShelfPacker
{
    private readonly int _width;
    private readonly int _height;
    private readonly int _padding;
    private int _shelfY;
    private int _shelfHeight;
    private int _cursorX;

    public ShelfPacker(int width, int height, int padding)
    {
        _width = width;
        _height = height;
        _padding = padding;
        _cursorX = padding;
        _shelfY = padding;
    }

    /// <summary>Where a w x h item goes, or false when the page has no room left for it.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w + 2 * _padding > _width || h + 2 * _padding > _height) return false;
        if (_cursorX + w + _padding > _width)
        {
            _shelfY += _shelfHeight + _padding;
            _shelfHeight = 0;
            _cursorX = _padding;
        }
        if (_shelfY + h + _padding > _height) return false;
        x = _cursorX;
        y = _shelfY;
        _cursorX += w + _padding;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }
}
