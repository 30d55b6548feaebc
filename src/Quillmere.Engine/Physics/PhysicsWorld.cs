namespace Quillmere.Engine.Physics;

/// <summary>The world's 2D physics. (Stand-in until the physics layer lands.)</summary>
public sealed class PhysicsWorld
{
    readonly World world;
    internal PhysicsWorld(World world) => this.world = world;

    internal void OnComponentAdded(Component c) { }
    internal void OnComponentRemoved(Component c) { }

    /// <summary>One fixed step: move bodies, then deliver contact-begin calls.</summary>
    internal void Step(float dt) { _ = world; }

    /// <summary>Once a frame after the fixed steps; interpolated bodies place their transforms.</summary>
    internal void AfterSteps(float alpha) { }
}
