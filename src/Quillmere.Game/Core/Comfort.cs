using Quillmere.Engine;
using Quillmere.Engine.Rendering;

namespace Quillmere.Game.Core;

/// <summary>Turns the "Reduce motion" setting into concrete behaviour.</summary>
public static class Comfort
{
    /// <summary>Every pulsing flash runs at this rate; kept under 3 Hz for photosensitive players.</summary>
    public const float MaxFlashHz = 2.5f;
    public const float LookaheadTime = 0.1f;
    public const float LookaheadSmoothing = 12f;

    /// <summary>The save's setting, read on every call so a change in the settings applies at once.</summary>
    public static bool ReduceMotion => SaveSystem.Data.reduceMotion;

    /// <summary>A 0..1 flash wave at <see cref="MaxFlashHz"/>; steady 1 under reduce motion.</summary>
    public static float Pulse(float time) => ReduceMotion ? 1f : PulseWave(time);

    internal static float PulseWave(float time) => 0.5f + 0.5f * MathF.Sin(time * MaxFlashHz * 2f * MathF.PI);

    /// <summary>Applies the look-ahead settings to every follow camera that has framing. Runs at level start.</summary>
    public static void ConfigureCameras()
    {
        float time = ReduceMotion ? 0f : LookaheadTime;
        foreach (var cam in SceneObject.FindObjectsOfType<FollowCamera>())
        {
            var framing = cam.GetComponent<LookaheadFraming>();
            if (framing == null) continue;
            framing.lookaheadSmoothing = LookaheadSmoothing;
            framing.lookaheadTime = time;
            framing.lookaheadIgnoreY = false;
        }
    }
}
