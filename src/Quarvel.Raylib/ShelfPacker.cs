namespace Quarvel.Raylib;

/// <summary>
/// Places rectangles in a square page, row by row ("shelves"): a rectangle goes on the first shelf
/// tall enough with room left, else on a new shelf below the last. Nothing is ever freed.
/// </summary>
public sealed class ShelfPacker(int size)
{
    private readonly List<Shelf> mShelves = new();
    private int mBottom;

    private struct Shelf
    {
        public int Top;
        public int Height;
        public int Used;
    }

    /// <summary>Where a rectangle of this size goes, from the top-left corner; false when the page has no room.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width > size || height > size) return false;
        var shelves = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mShelves);
        foreach (ref var shelf in shelves)
        {
            if (shelf.Height < height || size - shelf.Used < width) continue;
            (x, y) = (shelf.Used, shelf.Top);
            shelf.Used += width;
            return true;
        }
        if (size - mBottom < height) return false;
        mShelves.Add(new Shelf { Top = mBottom, Height = height, Used = width });
        y = mBottom;
        mBottom += height;
        return true;
    }
}
