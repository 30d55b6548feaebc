namespace Quillmere.Engine.Ads;

/// <summary>What an impression earned: an amount in millionths of the currency unit.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode);
