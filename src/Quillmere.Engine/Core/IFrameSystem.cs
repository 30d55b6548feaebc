namespace Quillmere.Engine;

/// <summary>An engine service that takes part in the frame outside the component hooks (input, interface).</summary>
public interface IFrameSystem
{
    /// <summary>First thing in a frame: poll devices, update actions, route pointer events.</summary>
    void OnInput(World world) { }

    /// <summary>After the late hooks, before housekeeping.</summary>
    void OnLateFrame(World world) { }
}
