namespace Quillmere.Desktop;

/// <summary>
/// Keeps count of the main button's presses two ways, as the window library showed them and as the server
/// sent them. A press the library never showed went down and up within one poll: a click to hand on.
/// </summary>
public sealed class LostClicks
{
    long sent, shown;

    /// <summary>
    /// One poll: presses the server sent since the last, whether the library showed a press, whether the
    /// button is down now and whether the pointer is over the window. True when a click was lost.
    /// </summary>
    public bool Poll(int serverPresses, bool libraryPressed, bool down, bool overWindow)
    {
        sent += serverPresses;
        if (libraryPressed) shown++;
        // Presses elsewhere are not ours, and one the library shows now covers any lost just before it.
        if (!overWindow || down)
        {
            shown = Math.Max(shown, sent);
            return false;
        }
        if (sent <= shown) return false;
        shown = sent; // however many were lost in one poll, the pointer makes one click of them
        return true;
    }
}
