/*
 * Accepts requests for shakes, time changes, vibration, bursts and floating text through methods
 * with empty bodies, so a call returns at once and neither time nor the scene changes.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Presentation;

/// <summary>Stand-in for the feedback service: every effect is a no-op.</summary>
public static class Feedback
{
    public static void Shake(float strength) { }
    public static void TimeScale(float scale, float realSeconds) { }
    public static void ResetTime() { }
    public static void Vibrate(long milliseconds) { }
    public static void Burst(Vector3 position, Color color, int count, float speed, float size) { }
    public static void FloatingText(Vector3 position, string text, Color color, float size, float duration) { }
}
