namespace Quillmere.Engine.Ads;

/// <summary>The reward a rewarded ad grants once watched to the end.</summary>
public sealed record Reward(double Amount, string Type);
