using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Game.Audio;

namespace Quillmere.Game.Tests.Interface;

/// <summary>
/// A booted game (so the sound player exists) with an overlay canvas on the 1080 x 1920 reference and a pointer
/// the test moves in canvas units.
/// </summary>
sealed class KitFixture : IDisposable
{
    public TestGame Game { get; } = new();
    public VirtualInputDevices Devices { get; } = new();
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;
    public InterfaceSystem Ui { get; }
    public Sfx Sfx { get; }
    /// <summary>The component the tests run animations on.</summary>
    public Animator Runner { get; }

    public sealed class Animator : Component { }

    readonly Dictionary<int, Vector2> last = new();
    int playsSeen;

    public KitFixture()
    {
        Assert.True(Game.Boot());
        Sfx = Assert.IsType<Sfx>(Sfx.Instance);
        Game.World.Input.Devices = Devices;
        Canvas = UIObject.CreateCanvas("Canvas");
        Ui = InterfaceSystem.For(Game.World);
        Ui.ScreenSize = new Vector2(1080, 1920);
        Ui.Layout();
        Runner = new SceneObject("Runner").AddComponent<Animator>();
        Game.Step();
        ClearPlays();
    }

    public void Step(int frames = 1) => Game.Step(frames);

    public Vector2 Px(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, Canvas.WorldToPixels);

    public void Press(Vector2 at, int id = 0) => Put(id, at, true);
    public void MoveTo(Vector2 at, int id = 0) => Put(id, at, true);
    public void Release(int id = 0) => Put(id, last[id], false);

    /// <summary>A whole click at a point of the canvas.</summary>
    public void Click(Vector2 at)
    {
        Press(at);
        Release();
    }

    void Put(int id, Vector2 at, bool down)
    {
        last[id] = at;
        Devices.SetPointer(id, Px(at), down);
        Step();
    }

    /// <summary>Where a rectangle's centre lies on the canvas.</summary>
    public Vector2 CentreOf(RectTransform rt) => Vector2.Transform(rt.Rect.Center, rt.LocalToWorld);

    /// <summary>Pitches of the effects played since the last call (voices are taken in turn).</summary>
    public List<float> TakePlays()
    {
        var pitches = new List<float>();
        int next = Sfx.Next;
        for (int i = playsSeen; i != next; i = (i + 1) % Sfx.VoiceCount) pitches.Add(Sfx.pool[i].pitch);
        playsSeen = next;
        return pitches;
    }

    public void ClearPlays() => playsSeen = Sfx.Next;

    public void Dispose() => Game.Dispose();
}
