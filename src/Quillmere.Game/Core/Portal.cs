using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Audio;
using Quillmere.Game.Presentation;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Core;

/// <summary>
/// The level's exit. It brightens and beats faster with every rescue, announces itself once all are aboard,
/// and takes the rocket at any time: the announcement is a signal, not a lock.
/// </summary>
public class Portal : Component
{
    public const string ReadyText = "All rescued! Portal ready";

    /// <summary>Size factor with no one aboard; it grows by <see cref="SizeGrowth"/> as the last is rescued.</summary>
    public const float ClosedSize = 0.85f;
    public const float SizeGrowth = 0.2f;
    /// <summary>Size factor once the rocket is on its way in.</summary>
    public const float EnteredSize = 1.25f;
    /// <summary>Depth of the beat with no one aboard; it deepens by <see cref="BeatGrowth"/> as rescues come in.</summary>
    public const float Beat = 0.04f;
    public const float BeatGrowth = 0.08f;
    /// <summary>Radians a second of the beat with no one aboard; it quickens by <see cref="BeatRateGrowth"/>.</summary>
    public const float BeatRate = 3f;
    public const float BeatRateGrowth = 4f;
    /// <summary>The largest size factor before the rocket is in: everyone aboard, at the top of the beat.</summary>
    public const float LargestFactor = (ClosedSize + SizeGrowth) * (1f + Beat + BeatGrowth);

    public GameManager? gamemanager;
    public SpriteRenderer? sr;
    public Vector3 baseScale;
    public bool entered;
    public bool announcedOpen;

    Action? completeLevel;

    protected override void Start()
    {
        gamemanager ??= GameManager.InScene();
        sr ??= GetComponent<SpriteRenderer>();
        baseScale = Transform.LocalScale;
        completeLevel = () => gamemanager?.NextLevel();
    }

    protected override void Update()
    {
        if (sr == null || gamemanager == null) return;
        float progress = Progress(gamemanager.AstroCount, gamemanager.TotalAstros);
        float t = Mathx.Clamp01(progress);
        Transform.LocalScale = baseScale * ScaleFactor(progress, t, entered, Time.Now);
        sr.color = new Color(1f, 1f, 1f, 0.55f + 0.45f * t);

        if (!announcedOpen && gamemanager.TotalAstros > 0 && gamemanager.AstroCount >= gamemanager.TotalAstros)
        {
            announcedOpen = true;
            var theme = GameTheme.I;
            Sfx.Play(SfxId.PortalOpen, 1f, 1f);
            Feedback.Burst(Transform.Position, theme.accent, 30, 6f, 0.3f);
            Feedback.FloatingText(Transform.Position, ReadyText, theme.ink, 3.5f, 0.9f);
        }
    }

    /// <summary>Rescue progress: 1 for a level without astronauts.</summary>
    public static float Progress(int rescued, int total) => total <= 0 ? 1f : rescued / (float)total;

    /// <summary>The beat quickens from 3 to 7 radians a second and deepens as rescues come in.</summary>
    public static float ScaleFactor(float progress, float t, bool entered, float time)
    {
        float wobble = MathF.Sin(time * (BeatRateGrowth * progress + BeatRate));
        float size = entered ? EnteredSize : ClosedSize + SizeGrowth * t;
        return size * (1f + (Beat + BeatGrowth * progress) * wobble);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (entered || !other.SceneObject.CompareTag("Player")) return;
        var ghost = other.SceneObject.GetComponent<Ghost>();
        // A dead rocket drifting in, or one already on its way in, is not taken.
        if (ghost == null || ghost.ControlsLocked) return;

        entered = true;
        Sfx.Play(SfxId.PortalEnter, 1f, 1f);
        Feedback.Vibrate(40);
        Feedback.Burst(Transform.Position, GameTheme.I.accent, 24, 5f, 0.25f);
        ghost.EnterPortal(Transform.Position, completeLevel);
    }
}
