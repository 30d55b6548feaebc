using System.Numerics;
using Quillmere.Engine.Controls;

namespace Quillmere.Engine;

/// <summary>What a replay supplies in place of the host and the devices, frame by frame.</summary>
public interface IFrameFeed
{
    /// <summary>First thing in a frame: repeats what the host reported then, and answers the frame's real seconds.</summary>
    float BeginFrame(World world, float hostDelta);

    /// <summary>The value the action at this index had in this frame; null leaves it to its devices.</summary>
    Vector2? ActionValue(int index, InputAction action);
}
