using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Ads;
using Quillmere.Engine.Interface;
using Quillmere.Game.Ads;
using Quillmere.Game.Core;

namespace Quillmere.Game.Replay;

/// <summary>What a run starts from, read off the world as a scene is about to be built.</summary>
internal static class RunStart
{
    public static ReplayHeader Read(World world, Scene scene, int playSeed, int sharedSeed)
    {
        var input = world.Input;
        var h = new ReplayHeader
        {
            Game = ReplayFile.GameVersion,
            Recorded = DateTimeOffset.UtcNow,
            Scene = scene.Name,
            BuildIndex = scene.BuildIndex,
            PlaySeed = playSeed,
            SharedSeed = sharedSeed,
            Clock = world.Clock.Capture(),
            HostPaused = App.HostPaused,
        };
        var size = InterfaceSystem.For(world).ScreenSize;
        h.ScreenWidth = (int)size.X;
        h.ScreenHeight = (int)size.Y;
        foreach (var a in input.Actions)
        {
            h.Actions.Add(a.Name + (a.Kind == Engine.Controls.InputActionKind.Vector ? ":vector" : ":button"));
            h.StartActions.Add(new[] { a.Value.X, a.Value.Y });
        }
        return h;
    }

    /// <summary>
    /// What the level's first frame meets beyond the clocks: the save, the preferences, the consent answer and
    /// the ad network. Read as that frame's input is, without loading or settling anything.
    /// </summary>
    public static void ReadServices(ReplayHeader h)
    {
        h.Ads = AdModeNames.Of(AdNetwork.Mode);
        h.Consent = Consent.KeptAnswer;
        h.AdsReady = AdManager.IsInitialized;
        h.Save = SaveSystem.Snapshot();
        h.Prefs.Clear();
        if (Prefs.HasKey(GameManager.UnlockedKey)) h.Prefs[GameManager.UnlockedKey] = Prefs.GetInt(GameManager.UnlockedKey);
    }

    /// <summary>The state frames are written against: the start's actions and window, no pointers.</summary>
    public static FrameInput FirstState(ReplayHeader h)
    {
        var f = new FrameInput(h.Actions.Count);
        for (int i = 0; i < h.Actions.Count; i++) f.Actions[i] = new Vector2(h.StartActions[i][0], h.StartActions[i][1]);
        f.ScreenWidth = h.ScreenWidth;
        f.ScreenHeight = h.ScreenHeight;
        f.HostPaused = h.HostPaused;
        return f;
    }

    public static bool[] VectorKinds(ReplayHeader h)
    {
        var kinds = new bool[h.Actions.Count];
        for (int i = 0; i < kinds.Length; i++) kinds[i] = ReplayFile.IsVector(h.Actions[i]);
        return kinds;
    }
}
