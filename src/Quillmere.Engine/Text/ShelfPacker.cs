namespace Quillmere.Engine.Text;

/// <summary>Places rectangles on a page in rows ("shelves"); glyphs arrive one at a time and never leave.</summary>
internal sealed class ShelfPacker
{
    const int Gap = 1;
    readonly int width, height;
    int shelfY, shelfHeight, cursorX;

    public ShelfPacker(int width, int height) { this.width = width; this.height = height; }

    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > width || h > height) return false;
        if (cursorX + w > width)
        {
            shelfY += shelfHeight + Gap;
            shelfHeight = 0;
            cursorX = 0;
        }
        if (shelfY + h > height) return false;
        x = cursorX;
        y = shelfY;
        cursorX += w + Gap;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }
}
