namespace Quillmere.Engine.Rendering;

/// <summary>How a sprite's quad is cut: the whole rectangle, or trimmed of fully transparent area.</summary>
public enum SpriteMeshKind { FullRect, Tight }
