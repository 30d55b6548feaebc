namespace Quillmere.Engine.Text;

/// <summary>
/// Where text sits in its box: vertical (top, middle, bottom) with horizontal (left, centre, right, justified).
/// The value is vertical * 4 + horizontal.
/// </summary>
public enum TextAlign
{
    TopLeft = 0, Top = 1, TopRight = 2, TopJustified = 3,
    Left = 4, Center = 5, Right = 6, Justified = 7,
    BottomLeft = 8, Bottom = 9, BottomRight = 10, BottomJustified = 11,
}
