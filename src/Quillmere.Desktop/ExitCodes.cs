namespace Quillmere.Desktop;

/// <summary>What the program tells its caller on exit.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>Something went wrong while running (no display, a scene that would not load, a screenshot not written).</summary>
    public const int Failure = 1;
    /// <summary>The command line itself was wrong.</summary>
    public const int Usage = 2;
}
