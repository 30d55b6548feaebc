namespace Quillmere.Engine.Rendering;

/// <summary>A renderer with state that moves on with time (trails, particles), advanced once a frame after the late hooks.</summary>
internal interface ISimulatedRenderer
{
    void Simulate(Clock clock);
}
