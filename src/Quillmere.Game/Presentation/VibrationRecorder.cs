namespace Quillmere.Game.Presentation;

/// <summary>Stands in for the vibration motor in tests: keeps every vibration it was asked for.</summary>
public sealed class VibrationRecorder : IVibrator
{
    readonly List<long> calls = new();

    public IReadOnlyList<long> Calls => calls;

    public bool Vibrate(long milliseconds)
    {
        calls.Add(milliseconds);
        return true;
    }

    public void Clear() => calls.Clear();
}
