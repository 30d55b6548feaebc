namespace Quillmere.Engine.Ads;

/// <summary>Why something the network was asked to do did not happen.</summary>
public class AdError
{
    public const string NetworkDomain = "quillmere.standin";

    public int Code { get; }
    public string Domain { get; }
    public string Message { get; }

    public AdError(int code, string message, string domain = NetworkDomain)
    {
        Code = code;
        Message = message;
        Domain = domain;
    }

    public override string ToString() => $"{Message} (code {Code}, {Domain})";
}
