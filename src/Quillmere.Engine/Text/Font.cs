namespace Quillmere.Engine.Text;

/// <summary>A font asset. (Stand-in until text rendering lands.)</summary>
public sealed class Font
{
    public string Name { get; }
    public Font(string name) => Name = name;

    /// <summary>The text renderer's default font.</summary>
    public static Font Default { get; } = new("Default");
}
