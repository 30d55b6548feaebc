namespace Quillmere.Engine.Rendering;

/// <summary>A virtual camera that follows a target; the main camera takes its pose. (Stand-in until the camera rig lands.)</summary>
public sealed class FollowCamera : Component
{
    public Transform? follow;
}
