/*
 * Lists the four blend choices, with Alpha as the default value.
 */
namespace Quillmere.Engine.Rendering;

public enum BlendMode { Alpha, Additive, Multiply, Premultiplied }
