namespace Quillmere.Engine.Ads;

/// <summary>Settings every request carries; devices listed here are served test ads.</summary>
public sealed class RequestConfiguration
{
    public List<string> TestDeviceIds { get; init; } = new();
}
