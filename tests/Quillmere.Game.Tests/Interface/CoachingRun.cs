using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Game.Audio;
using Quillmere.Game.Core;
using Quillmere.Game.Tests.Level;
using Coaching = Quillmere.Game.Interface.Onboarding;

namespace Quillmere.Game.Tests.Interface;

/// <summary>
/// "Test Rescue 1" played frame by frame, noting on every frame the coaching step shown and the sounds that started.
/// The coaching's chime is the one effect played at pitch 1.3 (give or take the player's 4 % jitter).
/// </summary>
public sealed class CoachingRun : IDisposable
{
    public LevelRun Run { get; }
    public readonly List<(int Step, List<float> Pitches)> Frames = new();
    int lastVoice;

    public CoachingRun(string? save = null)
    {
        Run = new LevelRun(save: save);
        lastVoice = Sfx.Instance?.Next ?? 0;
    }

    public Coaching Coach => Run.Gm.GetComponent<Coaching>() ?? throw new InvalidOperationException("no coaching");
    public SceneObject? Card => Run.Ui.FindChild(Coaching.CardName);
    public string? CardText => Card?.FindChild("Text")?.GetComponent<Label>()?.text;
    public bool CardShown => Card is { ActiveInHierarchy: true };
    VirtualInputDevices Devices => (VirtualInputDevices)Run.World.Input.Devices;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Run.Step();
            var pitches = new List<float>();
            if (Sfx.Instance is { } sfx)
            {
                for (int v = lastVoice; v != sfx.Next; v = (v + 1) % Sfx.VoiceCount) pitches.Add(sfx.pool[v].pitch);
                lastVoice = sfx.Next;
            }
            Frames.Add((Coach.IsAlive ? Coach.CurrentStep : -1, pitches));
        }
    }

    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60f));

    public void Hold(Key key, int frames)
    {
        Devices.SetKey(key, true);
        Step(frames);
        Devices.SetKey(key, false);
        Step();
    }

    public void Dash() => Hold(Key.D, 1);

    public static bool IsChime(float pitch) => MathF.Abs(pitch - 1.3f) <= 1.3f * 0.041f;

    /// <summary>The steps in the order the card showed them.</summary>
    public List<int> StepsShown()
    {
        var shown = new List<int>();
        foreach (var (step, _) in Frames)
            if (step > 0 && (shown.Count == 0 || shown[^1] != step)) shown.Add(step);
        return shown;
    }

    /// <summary>Chimes on the frames where the card left the given step.</summary>
    public int ChimesLeaving(int step)
    {
        int chimes = 0;
        for (int i = 1; i < Frames.Count; i++)
            if (Frames[i - 1].Step == step && Frames[i].Step != step) chimes += Frames[i].Pitches.Count(IsChime);
        return chimes;
    }

    public void Dispose() => Run.Dispose();
}
