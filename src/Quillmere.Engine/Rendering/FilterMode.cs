/*
 * Selects point or bilinear filtering; a field left unset is Point.
 */
namespace Quillmere.Engine.Rendering;

public enum FilterMode { Point, Bilinear }
