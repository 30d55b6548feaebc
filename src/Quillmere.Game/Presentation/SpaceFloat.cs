using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Presentation;

/// <summary>Makes an object bob and turn slowly, as if floating in space.</summary>
public class SpaceFloat : Component
{
    public float bobHeight = 0.1f;
    /// <summary>Radians per second.</summary>
    public float bobSpeed = 1f;
    /// <summary>Degrees per second.</summary>
    public float spinSpeed = 15f;
    /// <summary>For objects that move by themselves: bob on top of wherever they are.</summary>
    public bool isMoving;
    public Vector3 startPosition;
    public float randomOffset;
    public float lastBobOffset;

    protected override void Start()
    {
        startPosition = Transform.Position;
        randomOffset = Rng.Play.Range(0f, 2f * MathF.PI);
    }

    protected override void Update()
    {
        Bob();
        Spin();
    }

    public void Bob()
    {
        float o = bobHeight * MathF.Sin(Time.Now * bobSpeed + randomOffset);
        if (isMoving)
        {
            var p = Transform.Position;
            p.Y = p.Y - lastBobOffset + o;
            Transform.Position = p;
        }
        else Transform.Position = startPosition + new Vector3(0f, o, 0f);
        lastBobOffset = o;
    }

    public void Spin() => Transform.Rotation += spinSpeed * Time.DeltaTime;
}
