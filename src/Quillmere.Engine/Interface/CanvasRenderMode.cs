namespace Quillmere.Engine.Interface;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the window, laid out to the screen by its scaler.</summary>
    Overlay,
    /// <summary>Placed in the world and drawn with the world camera; its own size and transform place it.</summary>
    World,
}
