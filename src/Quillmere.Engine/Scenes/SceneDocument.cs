namespace Quillmere.Engine;

/// <summary>A validated scene or prefab, ready to instantiate. (Stand-in until the scene loader lands.)</summary>
public sealed class SceneDocument
{
    internal void Instantiate(World world, Transform? parent) { }
}
