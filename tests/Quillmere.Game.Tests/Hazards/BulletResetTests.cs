/*
 * Checks by reflection that a reused bullet carries nothing over from its last flight. For each
 * shipped scene that mentions turrets or bullets, the test boots the game, fires and ends a shot
 * of each poolable template, spoils the parked object with Scramble, fires it again and compares
 * it with a new copy through AssertSameAsFresh. Scramble and the comparison both walk the list
 * from Fields, so what is spoiled is also what is compared. The spoiling must happen while the
 * bullet is parked, and the comparison before another step, since a step would let the two copies
 * act on their own.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;

namespace Quillmere.Game.Tests.Hazards;

/// <summary>
/// A kept bullet woken for a new shot must be what a fresh copy of its template is, every public field of every
/// component, whatever its last flight left in them: a field added to a body or a renderer later cannot escape.
/// </summary>
public class BulletResetTests
{
    /// <summary>Every shipped scene whose turrets fire template bullets.</summary>
    public static IEnumerable<object[]> ScenesWithShots()
    {
        var dir = Path.Combine(Resources.DefaultRoot, "Scenes");
        // Ordinal sorting keeps the order of the test cases the same on different machines and
        // file systems.
        foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var text = File.ReadAllText(file);
            // A plain text search, not a parse: the first pattern has no closing quote, so it
            // matches any quoted text beginning with Turret. A scene that matches but holds no
            // poolable template fails later at NotEmpty.
            if (text.Contains("\"Turret") || text.Contains("\"bullet\"")) yield return new object[] { Path.GetFileNameWithoutExtension(file) };
        }
    }

    [Theory]
    [MemberData(nameof(ScenesWithShots))]
    public void A_kept_bullet_fired_again_equals_a_fresh_copy_field_by_field(string scene)
    {
        using var game = new TestGame(scene: scene);
        game.WriteData("save.json", "{\"onboardingDone\": true}");
        Assert.True(game.Boot(), scene);
        game.Step(5);

        // OfType drops turrets without a bullet, IsAlive drops destroyed ones, and Distinct tests
        // a template shared by several turrets only once.
        var templates = SceneObject.FindObjectsOfType<Enemyfollow>(includeInactive: true)
            .Select(t => t.bullet).OfType<SceneObject>().Where(b => b.IsAlive).Distinct().ToList();
        var kept = templates.Where(BulletPool.Keepable).ToList();
        Assert.NotEmpty(kept);
        foreach (var template in kept)
        {
            var shot = BulletPool.Fire(template, new Vector3(1f, 2f, 0f));
            game.Step();
            // It may have burst on something there already.
            if (shot.ActiveSelf) BulletPool.End(shot);
            game.Step();
            Assert.False(shot.ActiveSelf);
            int scrambled = Scramble(shot);

            var again = BulletPool.Fire(template, new Vector3(3f, -4f, 0f));
            // Made at the same position and with zero rotation, so the transforms can be compared
            // exactly.
            var fresh = SceneObject.Instantiate(template, new Vector3(3f, -4f, 0f), 0f);
            // Without this check the pool could hand out a new copy, and the comparison would pass
            // without testing any reset.
            Assert.Same(shot, again);
            string what = $"{scene}, {template.Name}";
            // Guards against a field walk that finds next to nothing, which would let the
            // comparison pass emptily.
            Assert.True(scrambled > 10, $"{what}: only {scrambled} fields scrambled");
            AssertSameAsFresh(again, fresh, what);
            SceneObject.Destroy(fresh);
        }
    }

    /// <summary>
    /// Takes inherited public fields too, but leaves out readonly ones and constants. Properties
    /// and private fields are not seen, so state held there has to be spoiled and compared by name.
    /// </summary>
    static IEnumerable<FieldInfo> Fields(Component c) =>
        c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => !f.IsInitOnly && !f.IsLiteral);

    /// <summary>Sets every public field of every component to something else; a field of a kind it cannot change fails the test.</summary>
    static int Scramble(SceneObject obj)
    {
        // Counts component fields only; the name, tag, scale, Enabled flags and velocities changed
        // here do not add to it.
        int n = 0;
        obj.Name += " (flown)";
        obj.Tag = "Untagged";
        obj.Transform.LocalScale *= 2f;
        foreach (var c in obj.Components)
        {
            c.Enabled = !c.Enabled;
            foreach (var f in Fields(c))
            {
                object? before = f.GetValue(c);
                object? after = Other(f.FieldType, before, obj);
                f.SetValue(c, after);
                // Reads the value back after setting it. Other returns its input for a type it
                // does not know, so a new struct type ends up equal to before and fails here
                // instead of going untested.
                Assert.False(Equals(before, f.GetValue(c)), $"{c.GetType().Name}.{f.Name} ({f.FieldType.Name}) could not be scrambled: teach the test its kind");
                n++;
            }
            // Set by name here and compared by name in AssertSameAsFresh, so velocities are
            // covered without relying on the field walk.
            if (c is Rigidbody rb)
            {
                rb.Velocity = new Vector2(3f, 4f);
                rb.AngularVelocity = 90f;
            }
        }
        return n;
    }

    static object? Other(Type t, object? v, SceneObject obj)
    {
        if (t == typeof(float)) return (float)v! + 1.25f;
        if (t == typeof(int)) return (int)v! + 3;
        if (t == typeof(bool)) return !(bool)v!;
        if (t == typeof(string)) return (string?)v + "x";
        if (t == typeof(Vector2)) return (Vector2)v! + new Vector2(0.5f, -0.25f);
        if (t == typeof(Vector3)) return (Vector3)v! + new Vector3(0.5f, -0.25f, 1f);
        if (t == typeof(Color)) return (Color)v! == Color.Black ? Color.White : Color.Black;
        if (t.IsEnum)
        {
            // Picks the first value that differs: when the field holds the first one, the second
            // is returned. An enum with a single value falls through to the unchanged return.
            var values = Enum.GetValues(t);
            for (int i = 0; i < values.Length; i++)
                if (!values.GetValue(i)!.Equals(v)) return values.GetValue(i);
        }
        // A set reference becomes null. An empty one is filled with something of a fitting type,
        // first from the bullet itself, then a sprite or material; if nothing fits it stays null
        // and Scramble's assertion fails.
        if (!t.IsValueType)
        {
            if (v != null) return null;
            if (t.IsAssignableFrom(typeof(SceneObject))) return obj;
            if (t.IsAssignableFrom(typeof(Transform))) return obj.Transform;
            var part = obj.Components.FirstOrDefault(t.IsInstanceOfType);
            if (part != null) return part;
            if (t == typeof(Sprite)) return Quillmere.Game.Presentation.ProceduralSprites.Dot;
            if (t == typeof(Material)) return new Material(Quillmere.Game.Presentation.InkStyle.Plain);
        }
        return v;
    }

    static void AssertSameAsFresh(SceneObject kept, SceneObject fresh, string what)
    {
        Assert.Equal((fresh.Name, fresh.Tag, fresh.ActiveSelf), (kept.Name, kept.Tag, kept.ActiveSelf));
        Assert.Equal(fresh.Transform.LocalPosition, kept.Transform.LocalPosition);
        Assert.Equal(fresh.Transform.LocalRotation, kept.Transform.LocalRotation);
        Assert.Equal(fresh.Transform.LocalScale, kept.Transform.LocalScale);
        // The loop below pairs components by index, so both objects need the same types in the
        // same order first.
        Assert.Equal(fresh.Components.Select(c => c.GetType()), kept.Components.Select(c => c.GetType()));
        for (int i = 0; i < fresh.Components.Count; i++)
        {
            Component a = fresh.Components[i], b = kept.Components[i];
            Assert.True(a.Enabled == b.Enabled, $"{what}: {a.GetType().Name} enabled");
            foreach (var f in Fields(a))
            {
                // References inside each bullet's own tree are replaced by their place. A field
                // pointing to the third component of its own object reads "its component 2" on
                // both sides and matches, although the objects differ; outside references must be
                // equal as they are.
                object? x = InTree(f.GetValue(a), fresh), y = InTree(f.GetValue(b), kept);
                // Collections are equal when their elements are, even if each copy holds its own
                // array. If one side is null the test falls to Equals and fails.
                bool same = x is IEnumerable xs && x is not string && y is IEnumerable ys
                    ? xs.Cast<object?>().SequenceEqual(ys.Cast<object?>())
                    : Equals(x, y);
                Assert.True(same, $"{what}: {a.GetType().Name}.{f.Name} is {y ?? "null"} where a fresh copy has {x ?? "null"}");
            }
            if (a is Rigidbody ra && b is Rigidbody rb)
                Assert.Equal((ra.Velocity, ra.AngularVelocity), (rb.Velocity, rb.AngularVelocity));
        }
    }

    /// <summary>A reference to the copy itself or one of its parts, named by its place rather than its identity.</summary>
    static object? InTree(object? v, SceneObject root) => v switch
    {
        SceneObject o when o == root => "the object",
        Transform t when t == root.Transform => "its transform",
        Component c when c.SceneObject == root => $"its component {root.Components.ToList().IndexOf(c)}",
        _ => v,
    };
}
