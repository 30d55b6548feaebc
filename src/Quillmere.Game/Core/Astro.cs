using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Game.Audio;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Core;

/// <summary>A stranded astronaut: the rocket's touch rescues it, once.</summary>
public class Astro : Component
{
    public const float PitchStep = 0.18f;

    public GameManager? gamemanager;
    public bool collected;

    protected override void Start() => gamemanager ??= GameManager.InScene();

    protected override void OnTriggerEnter(Collider other)
    {
        // Tested and set first: two contacts in one physics step count once.
        if (collected || !other.SceneObject.CompareTag("Player")) return;
        collected = true;
        var gm = gamemanager ??= GameManager.InScene();
        int n = gm?.AstroCount ?? 0;
        if (gm != null) gm.AstroCount = n + 1;

        Sfx.Play(SfxId.Pickup, 1f, PickupPitch(n));
        var theme = GameTheme.I;
        var at = Transform.Position;
        Feedback.Burst(at, theme.accent, 18, 4f, 0.24f);
        Feedback.Burst(at, theme.ink, 8, 2.5f, 0.3f);
        Feedback.FloatingText(at, gm != null ? gm.PickupText(n + 1) : CountText(n + 1, 0), theme.ink, 4f, 0.9f);
        Feedback.Vibrate(20);
        gm?.OnAstroRescued();
        SceneObject.SetActive(false);
    }

    /// <summary>Each further rescue in a level sounds higher: 1, 1.18, 1.36, ...</summary>
    public static float PickupPitch(int rescuedBefore) => 1f + PitchStep * rescuedBefore;

    public static string CountText(int count, int total) => total <= 0 ? "+1" : count + "/" + total;
}
