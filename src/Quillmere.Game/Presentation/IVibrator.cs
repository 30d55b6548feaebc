namespace Quillmere.Game.Presentation;

/// <summary>Whatever can buzz the device. Vibration is best effort: a device that cannot simply says so.</summary>
public interface IVibrator
{
    /// <summary>One vibration of this many milliseconds; false when the device could not do it.</summary>
    bool Vibrate(long milliseconds);

    /// <summary>False where there is no motor at all: the settings then offer no vibration switch.</summary>
    bool Present => true;
}
