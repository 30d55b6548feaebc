using System.Numerics;

namespace Quillmere.Engine.Controls;

/// <summary>A device source of an action's value, read once a frame.</summary>
public interface IInputBinding
{
    Vector2 Read(InputSystem input);
}
