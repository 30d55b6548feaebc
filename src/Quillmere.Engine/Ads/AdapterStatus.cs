namespace Quillmere.Engine.Ads;

/// <summary>How one adapter came out of initialization.</summary>
public sealed record AdapterStatus(AdapterState InitializationState, string Description, int LatencyMillis);
