namespace Quillmere.Engine.Text;

/// <summary>A strike-through stroke over a run of characters on one line, in the layout's space.</summary>
public struct StrikeLine
{
    public float XMin;
    public float XMax;
    /// <summary>Height of the stroke's centre.</summary>
    public float Y;
    public float Thickness;
    public Color Color;
    public bool Bold;
    public int Line;
}
