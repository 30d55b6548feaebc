/*
 * Choices for a texture's Wrap setting; a new Texture starts at Clamp.
 */
namespace Quillmere.Engine.Rendering;

public enum WrapMode { Clamp, Repeat }
