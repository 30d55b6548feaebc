using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Game.Hazards;

namespace Quillmere.Game.Core;

/// <summary>Stand-in for the level's wall queries: the wall rule without asteroids and turrets, over Physics2D.</summary>
public static class LevelGeometry
{
    static readonly RaycastHit[] hits = new RaycastHit[16];
    static readonly Collider[] overlaps = new Collider[16];

    public static bool IsWall(Collider? c)
    {
        if (c == null || c.isTrigger) return false;
        if (c.AttachedRigidbody != null) return false;
        if (c.GetComponentInParent<Hazard>() != null) return false;
        return !c.CompareTag("Bullet");
    }

    public static bool HasLineOfSight(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float dist = d.Length();
        var dir = dist > 0.00001f ? d / dist : Vector2.Zero;
        int n = Physics2D.Raycast(a, dir, dist, hits);
        for (int i = 0; i < n; i++)
            if (IsWall(hits[i].Collider)) return false;
        return true;
    }

    public static bool OverlapsWall(Vector2 center, float radius)
    {
        int n = Physics2D.OverlapCircle(center, radius, overlaps);
        for (int i = 0; i < n; i++)
            if (IsWall(overlaps[i])) return true;
        return false;
    }
}
