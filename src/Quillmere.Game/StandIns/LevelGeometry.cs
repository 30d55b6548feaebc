/*
 * Answers whether a collider counts as a wall, and uses that rule to filter physics queries for a
 * clear line between two points or a circle touching a wall. Both queries write into static
 * 16-entry buffers, so they must not run concurrently.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;

namespace Quillmere.Game.Hazards;

/// <summary>Stand-in for the level's wall queries: the wall rule without asteroids and hazards, over Physics2D.</summary>
public static class LevelGeometry
{
    static readonly RaycastHit[] hits = new RaycastHit[16];
    static readonly Collider[] overlaps = new Collider[16];

    public static bool IsWall(Collider? collider)
    {
        if (collider == null || collider.isTrigger) return false;
        if (collider.AttachedRigidbody != null) return false;
        if (collider.SceneObject.GetComponentInParent<Enemyfollow>() != null) return false;
        return !collider.SceneObject.CompareTag("Bullet");
    }

    public static bool HasLineOfSight(Vector2 a, Vector2 b)
    {
        Vector2 d = b - a;
        float dist = d.Length();
        // Points that coincide get a zero direction, because dividing by a zero distance would
        // give NaN.
        Vector2 dir = dist > 0.00001f ? d / dist : Vector2.Zero;
        int n = Physics2D.Raycast(a, dir, dist, hits);
        bool clear = true;
        for (int i = 0; i < n && clear; i++) clear = !IsWall(hits[i].Collider);
        // Clearing the used entries keeps the static buffer from holding on to colliders after the
        // query.
        Array.Clear(hits, 0, n);
        return clear;
    }

    public static bool OverlapsWall(Vector2 center, float radius)
    {
        int n = Physics2D.OverlapCircle(center, radius, overlaps);
        bool touching = false;
        for (int i = 0; i < n && !touching; i++) touching = IsWall(overlaps[i]);
        Array.Clear(overlaps, 0, n);
        return touching;
    }
}
