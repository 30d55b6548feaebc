/*
 * Tells in an AdapterStatus whether an adapter came out of initialization ready.
 */
namespace Quillmere.Engine.Ads;

public enum AdapterState { NotReady, Ready }
