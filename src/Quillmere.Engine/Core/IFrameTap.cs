namespace Quillmere.Engine;

/// <summary>Hears each frame right after its input was read and its actions updated.</summary>
public interface IFrameTap
{
    void OnInputRead(World world);
}
