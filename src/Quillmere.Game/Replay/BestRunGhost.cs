using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Replay;

/// <summary>
/// A faint ink rocket that retraces the player's best run of the rescue, point by point of its track at the
/// same level time. It is only a picture: no body, no collider, not the rocket the sentries and the camera
/// follow. It is drawn as scenery under the fog: clear in the lamp, pencilled on ground already explored,
/// and not at all in the unexplored dark, so it never shows the way through ground the player has not seen.
/// </summary>
public sealed class BestRunGhost : Component
{
    public const string ObjectName = "BestRunGhost";
    /// <summary>The rocket's own picture, this faint: its ink lines read, its paper lets the ground through.</summary>
    public const float Alpha = 0.45f;
    /// <summary>Level seconds over which it fades in at the start and out once its run went through the portal.</summary>
    public const float Fade = 0.5f;
    /// <summary>Just under the rocket's trail and the rocket.</summary>
    public const int SortingOrder = 3;

    RocketTrack? track;
    GameManager? gm;
    float shownAlpha = -1f;

    public RocketTrack? Track => track;
    public SpriteRenderer? Picture { get; private set; }

    /// <summary>
    /// Sends the ghost of the rescue's best run along with this attempt, when the setting is on and a best run
    /// is kept: not while the first-flight coaching runs, nor while the pilot shows the way, nor in a replay.
    /// </summary>
    public static BestRunGhost? Join(GameManager gm)
    {
        if (!Wanted(gm)) return null;
        var run = ReplayShelf.Best(gm.CurrentLvL);
        if (run == null) return null;
        RocketTrack track;
        try { track = RocketTrack.Of(run); }
        catch (FormatException e)
        {
            Log.Warning($"Replay {ReplayShelf.BestName(gm.CurrentLvL)}: its track cannot be read ({e.Message}); no ghost.");
            return null;
        }
        if (track.Points.Count < 2) return null;
        var ghost = new SceneObject(ObjectName).AddComponent<BestRunGhost>();
        ghost.track = track;
        ghost.gm = gm;
        return ghost;
    }

    static bool Wanted(GameManager gm)
    {
        var save = SaveSystem.Data;
        if (!save.bestGhost || gm.Flown != FlownBy.Player) return false;
        if (gm.CurrentLvL == 1 && !save.onboardingDone) return false;
        if (gm.SceneObject.World.GetSystem<ReplayPlayer>() != null) return false;
        int n = gm.CurrentLvL;
        return n >= 1 && n <= SceneBuildList.RescueCount && gm.SceneObject.Scene?.Name == SceneBuildList.Rescue(n);
    }

    protected override void Start()
    {
        var rocket = Ghost.Instance;
        var source = rocket != null ? Ghost.FindSprite(rocket.SceneObject) : null;
        if (rocket == null || source?.sprite == null || track == null)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        // The rocket's picture as it sits on the rocket: on a child that squashes and banks, or on itself.
        var holder = SceneObject;
        if (source.SceneObject != rocket.SceneObject)
        {
            holder = new SceneObject(Ghost.SpriteChild);
            holder.Transform.SetParent(Transform, false);
            holder.Transform.LocalPosition = source.Transform.LocalPosition;
            holder.Transform.LocalRotation = source.Transform.LocalRotation;
            holder.Transform.LocalScale = source.Transform.LocalScale;
        }
        Transform.LocalScale = rocket.Transform.LocalScale;
        var picture = holder.AddComponent<SpriteRenderer>();
        picture.sprite = source.sprite;
        picture.material = InkStyle.Boil;
        picture.sortingOrder = SortingOrder;
        Picture = picture;
        Place();
    }

    protected override void LateUpdate() => Place();

    void Place()
    {
        if (track == null || Picture == null || gm == null || !gm.IsAlive) return;
        float t = gm.LevelTime;
        var at = track.At(t);
        Transform.LocalPosition = new Vector3(at.Position.X, at.Position.Y, 0f);
        Transform.LocalRotation = at.Rotation;
        float alpha = Alpha * Mathx.Clamp01(t / Fade) * Mathx.Clamp01((track.Duration + Fade - t) / Fade);
        if (alpha == shownAlpha) return;
        shownAlpha = alpha;
        Picture.color = Color.White.WithAlpha(alpha);
        Picture.Enabled = alpha > 0f;
    }
}
