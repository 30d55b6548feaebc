using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Game.Core;
using Quillmere.Game.Replay;

namespace Quillmere.Bench;

/// <summary>
/// A rescue booted headless and flown on a gamepad stick that circles slowly: a new value every frame while
/// the rocket stays near its start. Runs are not kept on the replay shelf, so timings never include a save.
/// </summary>
sealed class StickFlight : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly VirtualInputDevices Devices;
    public readonly RunRecorder Recorder;
    readonly float reach;
    int frame;

    public StickFlight(int rescue, string dataDir, float reach)
    {
        Log.ConsoleLevel = LogLevel.Error;
        Host = new HeadlessHost(new HostOptions { Headless = true, Scene = SceneBuildList.RescueIndex(rescue).ToString(), Seed = 1, Ads = "off", DataDir = dataDir });
        Host.Boot(typeof(GameManager).Assembly);
        Recorder = RunRecorder.For(Host.World)!;
        Recorder.KeepOnShelf = false;
        Devices = (VirtualInputDevices)Host.World.Input.Devices;
        Devices.GamepadPresent = true;
        this.reach = reach;
    }

    public void Fly(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            float a = frame++ * 0.05f;
            Devices.LeftStick = new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach;
            Host.Step(1);
        }
    }

    public void Dispose() => Host.Dispose();
}
