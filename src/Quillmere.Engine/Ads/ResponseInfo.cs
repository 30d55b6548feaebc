/*
 * Identifies the response behind a banner, a full-screen ad or a LoadAdError; its values are set
 * once in the constructor, so it can be handed between threads.
 */
namespace Quillmere.Engine.Ads;

/// <summary>Which response served (or refused) a request.</summary>
public sealed class ResponseInfo
{
    public string ResponseId { get; }
    public string AdapterClassName { get; }
    public string Format { get; }

    public ResponseInfo(string responseId, string adapterClassName, string format)
    {
        ResponseId = responseId;
        AdapterClassName = adapterClassName;
        Format = format;
    }

    public override string ToString() => $"{{ ResponseId: {ResponseId}, Adapter: {AdapterClassName}, Format: {Format} }}";
}
