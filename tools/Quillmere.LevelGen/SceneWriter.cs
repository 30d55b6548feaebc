/*
 * Assembles a scene file as text from string templates, without a JSON serializer, so commas,
 * quotes and brackets are kept right by hand. Write lists the top-level objects in file order;
 * Group wraps the boxes, astronauts, rocks and sentries in named parents, and BoxObject,
 * RockObject and SentryObject each return the text of one child. Coordinates and sizes from the
 * rescue pass through F or V, which fix the number format. Nothing here touches the disk: Program
 * saves the returned string.
 */
using System.Globalization;
using System.Text;

namespace Quillmere.LevelGen;

/// <summary>Writes a rescue in the scene-file format, with the object names the game and its tests look up.</summary>
public static class SceneWriter
{
    const string Ink = "#1A1414";
    /// <summary>
    /// Already a JSON array, so it is inserted without quotes, whereas Ink is a bare string that
    /// gets its quotes where it is used.
    /// </summary>
    const string Paper = "[0.95, 0.93, 0.86, 1]";

    /// <summary>
    /// The invariant culture keeps the decimal separator a point on every machine; a decimal comma
    /// would split one number into two array elements. Three decimals also trim float noise: the
    /// wall from -10 to 6.8 has its centre written as -1.6.
    /// </summary>
    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    static string V(float x, float y) => $"[{F(x)}, {F(y)}]";

    public static string Write(Rescue r)
    {
        var sb = new StringBuilder();
        // The file opens with a // line, so whatever reads it must accept comments in JSON. Title
        // and Idea appear only here and are not escaped: quotes do no harm, but a line break would
        // end the comment and spill text into the JSON.
        sb.Append("// Rescue ").Append(r.Number).Append(", \"").Append(r.Title).Append("\": ").Append(r.Idea)
          .Append(". Written by tools/Quillmere.LevelGen; change it there and regenerate.\n");
        sb.Append("{\n  \"objects\": [\n");
        // Several strings refer to other objects by name and must change together: the camera
        // follows "Ghost", and the GameManager paths such as "UI/Lives" start with the name given
        // to the LevelCanvas at the end of the list. The camera begins at the rocket's start, so
        // the first frame is already centred on it.
        var objects = new List<string>
        {
            $$"""
                { "name": "Main Camera", "tag": "MainCamera", "transform": { "position": [{{F(r.StartAt.X)}}, {{F(r.StartAt.Y)}}, -10] },
                  "components": [
                    { "type": "Camera", "fields": { "orthographicSize": 8, "backgroundColor": {{Paper}} } },
                    { "type": "FollowCamera", "fields": { "follow": "Ghost", "damping": 0.15 } },
                    { "type": "LookaheadFraming", "fields": { "lookaheadTime": 0.1, "lookaheadSmoothing": 12 } }
                  ] }
            """,
            $$"""
                { "prefab": "GameManager",
                  "overrides": { "": { "GameManager": {
                    "CurrentLvL": {{r.Number}}, "levelToUnlock": {{r.Number}},
                    "LivesTxt": "UI/Lives", "CurrentLvLTxt": "UI/Level", "AstroTxt": "UI/Astro",
                    "PauseMenu": "UI/PauseMenu", "NextLevelPanel": "UI/NextLevelPanel", "GameOverMenu": "UI/GameOverMenu" } } } }
            """,
            """
                { "name": "Ads", "components": [ { "type": "RewardsAd" }, { "type": "InterstetialAd" } ] }
            """,
            $$"""
                { "prefab": "Ghost", "transform": { "position": {{V(r.StartAt.X, r.StartAt.Y)}} } }
            """,
            Group("Arena", r.Boxes.Select((b, i) => BoxObject(b, i, r.Boxes))),
            Group("Astronauts", r.Astros.Select((a, i) =>
                $$"""{ "prefab": "Astro", "name": "Astro {{i + 1}}", "transform": { "position": {{V(a.X, a.Y)}} } }""")),
            $$"""
                { "prefab": "Portal", "transform": { "position": {{V(r.PortalAt.X, r.PortalAt.Y)}} } }
            """,
            Barrier(r),
            Group("Asteroids", r.Rocks.Select((k, i) => RockObject(k, i))),
            Group("Turrets", r.Sentries.Select((s, i) => SentryObject(s, i))),
            """
                { "prefab": "LevelCanvas", "name": "UI" }
            """,
        };
        // Join puts commas only between objects, so the last one has no trailing comma. Trimming
        // keeps each comma right after its closing brace.
        sb.Append(string.Join(",\n", objects.Select(o => o.TrimEnd())));
        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// An empty group is still written as a named object without children, so the name exists in
    /// every scene. The sequence is turned into a list first because it is both counted and joined.
    /// </summary>
    static string Group(string name, IEnumerable<string> children)
    {
        var list = children.ToList();
        if (list.Count == 0) return $$"""    { "name": "{{name}}" }""";
        return $$"""    { "name": "{{name}}", "children": [""" + "\n" +
               string.Join(",\n", list.Select(c => "      " + c)) + "\n    ] }";
    }

    static string BoxObject(Box b, int index, List<Box> all)
    {
        // Crates and walls are numbered separately from 1 by counting boxes of the same kind up to
        // and including this one. Rescue 3 adds four walls and then two crates, giving Wall 1 to
        // Wall 4, Crate 1 and Crate 2.
        int n = all.Take(index + 1).Count(o => o.Kind == b.Kind);
        // One size serves both the collider and the tiled sprite, so what is drawn matches what is
        // solid.
        string size = V(b.W, b.H);
        return $$"""{ "name": "{{b.Kind}} {{n}}", "transform": { "position": {{V(b.X, b.Y)}} }, "components": [ { "type": "BoxCollider", "fields": { "size": {{size}} } }, { "type": "SpriteRenderer", "fields": { "sprite": "Procedural/Hatch", "color": "{{Ink}}", "sortingOrder": 2, "drawMode": "tiled", "size": {{size}} } } ] }""";
    }

    static string RockObject(Rock k, int index)
    {
        // The fragment starts with its own comma because it follows "spin" directly. A rock that
        // does not drift gets neither field, so the period of 6 that Still and Spinning pass on
        // never reaches the file.
        string drift = k.Drifts ? $$""", "drift": {{V(k.DriftX, k.DriftY)}}, "driftPeriod": {{F(k.Period)}}""" : "";
        return $$"""{ "prefab": "Asteroid", "name": "Rock {{index + 1}}", "transform": { "position": {{V(k.X, k.Y)}} }, "overrides": { "": { "Asteroid": { "radius": {{F(k.Radius)}}, "seed": {{k.Seed}}, "spin": {{F(k.Spin)}}{{drift}} } } } }""";
    }

    static string SentryObject(Sentry s, int index)
    {
        // The barrel chooses the prefab and the shot chooses the bullet, so the four combinations
        // need only two prefabs. A plain shot writes no override and leaves the prefab's own
        // bullet in place.
        string prefab = s.Barrel == Barrel.Double ? "TurretDouble" : "Turret";
        string overrides = s.Shot == Shot.Homing
            ? """, "overrides": { "": { "Enemyfollow": { "bullet": { "prefab": "HomingBullet" } } } }"""
            : "";
        return $$"""{ "prefab": "{{prefab}}", "name": "Sentry {{index + 1}}", "transform": { "position": {{V(s.X, s.Y)}} }{{overrides}} }""";
    }

    // The barrier prefab's walls sit at x = ±5.5 and y = ±8.5; the offsets move their one-unit-thick boxes to
    // just outside the arena's edges.
    static string Barrier(Rescue r)
    {
        // Rescue 1 is 20 by 26: the left offset is 5.5 - 10 - 0.5 = -5, which moves the wall from
        // -5.5 to -10.5, so it covers -11 to -10 and its inner face lies on the arena's edge. The
        // top offset is 13 + 0.5 - 8.5 = 5, which puts that wall at 13.5. The constants 5.5 and
        // 8.5 must change along with the prefab.
        float w = r.Width, h = r.Height;
        // Each wall is two units longer than the side it closes, one at either end, so
        // neighbouring walls overlap at the corners and leave no gap.
        return $$"""
                { "prefab": "Barrier",
                  "overrides": {
                    "Left": { "BoxCollider": { "offset": {{V(5.5f - w / 2f - 0.5f, 0)}}, "size": {{V(1, h + 2)}} } },
                    "Right": { "BoxCollider": { "offset": {{V(w / 2f + 0.5f - 5.5f, 0)}}, "size": {{V(1, h + 2)}} } },
                    "Bottom": { "BoxCollider": { "offset": {{V(0, 8.5f - h / 2f - 0.5f)}}, "size": {{V(w + 2, 1)}} } },
                    "Top": { "BoxCollider": { "offset": {{V(0, h / 2f + 0.5f - 8.5f)}}, "size": {{V(w + 2, 1)}} } }
                  } }
            """;
    }
}
