namespace Quillmere.Engine.Ads;

/// <summary>The outcome of a successful initialization: every adapter by class name.</summary>
public sealed class InitializationStatus
{
    public IReadOnlyDictionary<string, AdapterStatus> AdapterStatusMap { get; }

    public InitializationStatus(IReadOnlyDictionary<string, AdapterStatus> adapters) => AdapterStatusMap = adapters;
}
