namespace SmileClinic.Desktop.Art;

/// <summary>
/// Places rectangles on a page by its skyline: the lowest free edge across the page's width,
/// kept as segments. Each item goes where its top comes out lowest (then leftmost), so small
/// pictures fill the room beside and below a tall one instead of opening a new row or page.
/// It never moves what it has placed, so glyphs can be added while the game runs. Items keep
/// <c>padding</c> pixels from each other and from the page's edges.
/// </summary>
internal sealed class SkylinePacker
{
    private int _width;
    private int _height;
    private readonly int _padding;
    private readonly List<(int X, int Y, int Width)> _skyline = new();

    public SkylinePacker(int width, int height, int padding)
    {
        _width = width;
        _height = height;
        _padding = padding;
        // The skyline spans from the left padding to the page's right edge; each item takes its
        // width plus the padding after it.
        _skyline.Add((padding, padding, width - padding));
    }

    /// <summary>The width and height the items placed so far take, with the padding after them.</summary>
    public (int Width, int Height) Used
    {
        get
        {
            int w = 0, h = 0;
            foreach (var (x, y, width) in _skyline)
            {
                if (y <= _padding) continue;
                w = Math.Max(w, Math.Min(_width, x + width));
                h = Math.Max(h, y);
            }
            return (w, h);
        }
    }

    /// <summary>Makes the page smaller (never larger): later items must fit inside the new size.</summary>
    public void Shrink(int width, int height)
    {
        _width = Math.Min(_width, width);
        _height = Math.Min(_height, height);
    }

    /// <summary>Where a w x h item goes, or false when the page has no room left for it.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0) return false;
        int bestIndex = -1, bestTop = int.MaxValue, bestX = 0, bestY = 0;
        for (var i = 0; i < _skyline.Count; i++)
        {
            var left = _skyline[i].X;
            if (left + w + _padding > _width) break;
            // The item rests on the highest segment under its width.
            int top = 0, covered = 0;
            for (var j = i; j < _skyline.Count && covered < w + _padding; j++)
            {
                top = Math.Max(top, _skyline[j].Y);
                covered = _skyline[j].X + _skyline[j].Width - left;
            }
            if (top + h + _padding > _height) continue;
            if (top + h < bestTop)
            {
                bestIndex = i;
                bestTop = top + h;
                bestX = left;
                bestY = top;
            }
        }
        if (bestIndex < 0) return false;
        x = bestX;
        y = bestY;
        Raise(bestIndex, bestX, bestY + h + _padding, w + _padding);
        return true;
    }

    /// <summary>Lays a new segment over the skyline from <paramref name="index"/> on and trims what it covers.</summary>
    private void Raise(int index, int x, int y, int width)
    {
        var end = x + width;
        _skyline.Insert(index, (x, y, width));
        var i = index + 1;
        while (i < _skyline.Count)
        {
            var (sx, sy, sw) = _skyline[i];
            if (sx >= end) break;
            var segmentEnd = sx + sw;
            if (segmentEnd <= end)
            {
                _skyline.RemoveAt(i);
                continue;
            }
            _skyline[i] = (end, sy, segmentEnd - end);
            break;
        }
        // Neighbours at the same height are one segment.
        for (var k = _skyline.Count - 1; k > 0; k--)
        {
            if (_skyline[k - 1].Y != _skyline[k].Y) continue;
            _skyline[k - 1] = (_skyline[k - 1].X, _skyline[k - 1].Y, _skyline[k - 1].Width + _skyline[k].Width);
            _skyline.RemoveAt(k);
        }
    }
}
