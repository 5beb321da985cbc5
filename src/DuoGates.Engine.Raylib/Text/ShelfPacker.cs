namespace DuoGates.Engine.Raylib;

/// <summary>
/// Places rectangles in a square, left to right on shelves (rows of rectangles of about the same height),
/// a new shelf under the last when none has room. Places are given back only all at once.
/// </summary>
internal sealed class ShelfPacker
{
    // Room for the shelves of a whole page, so filling one allocates nothing.
    private readonly List<Shelf> _shelves = new(64);
    private readonly int _size;
    private readonly int _align;
    private int _nextShelfY;

    /// <summary>A square of this many pixels a side; places start and end on multiples of the alignment.</summary>
    public ShelfPacker(int size, int align)
    {
        _size = size;
        _align = align;
    }

    /// <summary>The top-left corner of a place of this size, or false when there is no room left for it.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        width = Round(width);
        height = Round(height);
        for (int i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];

            // A shelf takes rectangles up to a quarter lower than itself: little room is wasted above them.
            if (height <= shelf.Height && height * 5 >= shelf.Height * 4 && shelf.NextX + width <= _size)
            {
                x = shelf.NextX;
                y = shelf.Y;
                _shelves[i] = shelf with { NextX = shelf.NextX + width };
                return true;
            }
        }

        if (_nextShelfY + height <= _size && width <= _size)
        {
            x = 0;
            y = _nextShelfY;
            _shelves.Add(new Shelf(_nextShelfY, height, width));
            _nextShelfY += height;
            return true;
        }

        x = y = 0;
        return false;
    }

    public void Clear()
    {
        _shelves.Clear();
        _nextShelfY = 0;
    }

    private int Round(int pixels) => (pixels + _align - 1) / _align * _align;

    private readonly record struct Shelf(int Y, int Height, int NextX);
}
