namespace Quillmere.Engine.Ads;

/// <summary>One ad request; the default request asks for nothing in particular.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();
}
