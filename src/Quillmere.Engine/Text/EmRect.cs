namespace Quillmere.Engine.Text;

/// <summary>A rectangle in em units, y up from the baseline.</summary>
internal readonly record struct EmRect(float X0, float Y0, float X1, float Y1);
