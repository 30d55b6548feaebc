namespace Quillmere.Engine.Ads;

/// <summary>A failed load, with the response the network gave when it gave one.</summary>
public sealed class LoadAdError : AdError
{
    public const int NotInitialized = 0;
    public const int NoConsent = 1;
    public const int InvalidRequest = 2;
    public const int NoFill = 3;

    public ResponseInfo? ResponseInfo { get; }

    public LoadAdError(int code, string message, ResponseInfo? responseInfo = null) : base(code, message) =>
        ResponseInfo = responseInfo;
}
