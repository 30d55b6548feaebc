using System.Numerics;
using Quillmere.Engine.Controls;

namespace Quillmere.Game.Replay;

/// <summary>What reached the game in one frame: its real seconds, every action's value, the pointers, the window.</summary>
public sealed class FrameInput
{
    public FrameInput(int actionCount) => Actions = new Vector2[actionCount];

    public float Delta;
    /// <summary>By the recording's own action order.</summary>
    public readonly Vector2[] Actions;
    public readonly List<PointerState> Pointers = new(4);
    public float Wheel;
    public int ScreenWidth, ScreenHeight;
    /// <summary>The window had lost focus or was minimised.</summary>
    public bool HostPaused;

    public void CopyFrom(FrameInput other)
    {
        Delta = other.Delta;
        other.Actions.AsSpan().CopyTo(Actions);
        Pointers.Clear();
        for (int i = 0; i < other.Pointers.Count; i++) Pointers.Add(other.Pointers[i]);
        Wheel = other.Wheel;
        ScreenWidth = other.ScreenWidth;
        ScreenHeight = other.ScreenHeight;
        HostPaused = other.HostPaused;
    }

    internal bool SamePointers(FrameInput other)
    {
        if (Pointers.Count != other.Pointers.Count) return false;
        for (int i = 0; i < Pointers.Count; i++) if (Pointers[i] != other.Pointers[i]) return false;
        return true;
    }
}
