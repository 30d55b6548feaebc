/*
 * The screen edge a banner strip is pinned to.
 */
namespace Quillmere.Engine.Ads;

public enum AdPosition { Top, Bottom }
