/*
 * Checks that a faulty scene or prefab is refused with an error precise enough to find the spot.
 * Cases pairs small JSON bodies with the expected file, object path, field and words, and one
 * theory writes each body to disk through SceneFixture and loads it. Separate tests cover the
 * object cap, a missing file and a missing asset. A fault shows in two ways: SceneFiles.LoadScene
 * throws SceneLoadException, while World.Scenes.LoadNow returns false and logs. Many expected
 * object paths come from the HostWith wrapper, so renaming its objects breaks the table.
 */
using Quillmere.Engine;

namespace Quillmere.Engine.Tests.Scenes;

public class SceneErrorTests
{
    /// <summary>
    /// The prefab behind the override cases: a ProbeGun on the root and a bare child Barrel.
    /// Overriding ProbeGun on Barrel must fail for lack of the component, and overriding Stock for
    /// lack of the child, so giving Barrel a ProbeGun would break a case.
    /// </summary>
    const string Gun = """{ "name": "Gun", "components": [ { "type": "ProbeGun" } ], "children": [ { "name": "Barrel" } ] }""";

    /// <summary>Body of a scene with one object "Host" carrying the given component JSON.</summary>
    static string HostWith(string component) => $$"""{ "objects": [ { "name": "UI", "children": [ { "name": "Host", "components": [ {{component}} ] } ] } ] }""";

    /// <summary>
    /// The fields text is pasted between the braces unparsed, so it must read as JSON members, such
    /// as "count": 1.5, and can carry faults such as the same key twice. The component lands on
    /// UI/Host, the object path its cases expect.
    /// </summary>
    static string Kinds(string fields) => HostWith($$"""{ "type": "ProbeKinds", "fields": { {{fields}} } }""");

    /// <summary>
    /// Host sits one level below a root object, and the relative path cases count on that: from
    /// UI/Host the first .. is UI, the second is the scene's top level, and the third in ../../..
    /// goes above it.
    /// </summary>
    static string Links(string fields) => HostWith($$"""{ "type": "ProbeLinks", "fields": { {{fields}} } }""");

    // case, scene body, file, object path, field, words the message must hold
    public static TheoryData<string, string, string, string?, string?, string> Cases => new()
    {
        { "malformed JSON", "{ \"objects\": [\n  { \"name\" \"A\" } ] }", "Scenes/Case.json", null, null, "malformed JSON at line 2, position 12" },
        { "not a scene", "[1, 2]", "Scenes/Case.json", null, null, "expected an object" },
        { "unknown top key", """{ "objets": [] }""", "Scenes/Case.json", null, null, "unknown key 'objets'" },
        { "unknown object key", """{ "objects": [ { "name": "A", "compnents": [] } ] }""", "Scenes/Case.json", "A", "compnents", "unknown key" },
        { "bad object name", """{ "objects": [ { "name": "A/B" } ] }""", "Scenes/Case.json", null, "name", "not a usable object name" },
        { "unknown component", HostWith("""{ "type": "NoSuchThing" }"""), "Scenes/Case.json", "UI/Host", "NoSuchThing", "unknown component type 'NoSuchThing'" },
        { "ambiguous component", HostWith("""{ "type": "ProbeTwin" }"""), "Scenes/Case.json", "UI/Host", "ProbeTwin",
          "Quillmere.Engine.Tests.Scenes.ProbeTwinA.ProbeTwin and Quillmere.Engine.Tests.Scenes.ProbeTwinB.ProbeTwin" },
        { "unknown field", Kinds("\"Count\": 1"), "Scenes/Case.json", "UI/Host", "ProbeKinds.Count", "did you mean 'count'?" },
        { "read-only field", Kinds("\"fixedValue\": 1"), "Scenes/Case.json", "UI/Host", "ProbeKinds.fixedValue", "read-only" },
        { "static field", Kinds("\"shared\": 1"), "Scenes/Case.json", "UI/Host", "ProbeKinds.shared", "static" },
        { "property", Kinds("\"Speedy\": 1"), "Scenes/Case.json", "UI/Host", "ProbeKinds.Speedy", "property" },
        { "unsupported type", Kinds("\"pair\": [1, 2]"), "Scenes/Case.json", "UI/Host", "ProbeKinds.pair", "cannot be set" },
        { "string for float", Kinds("\"speed\": \"fast\""), "Scenes/Case.json", "UI/Host", "ProbeKinds.speed", "expected a number, got a string (\"fast\")" },
        { "fraction for int", Kinds("\"count\": 1.5"), "Scenes/Case.json", "UI/Host", "ProbeKinds.count", "expected a whole number, got 1.5" },
        { "int out of range", Kinds("\"count\": 3000000000"), "Scenes/Case.json", "UI/Host", "ProbeKinds.count", "out of range" },
        { "byte out of range", Kinds("\"small\": -1"), "Scenes/Case.json", "UI/Host", "ProbeKinds.small", "out of range (0 to 255)" },
        { "float out of range", Kinds("\"speed\": 1e40"), "Scenes/Case.json", "UI/Host", "ProbeKinds.speed", "out of range" },
        { "number beyond double", Kinds("\"precise\": 1e400"), "Scenes/Case.json", "UI/Host", "ProbeKinds.precise", "out of range" },
        { "huge for an int", Kinds("\"count\": 1e400"), "Scenes/Case.json", "UI/Host", "ProbeKinds.count", "out of range" },
        { "reserved root name", """{ "objects": [ { "name": "__Prefabs" } ] }""", "Scenes/Case.json", "__Prefabs", "name", "kept for prefab templates" },
        { "bad enum name", Kinds("\"mood\": \"Angry\""), "Scenes/Case.json", "UI/Host", "ProbeKinds.mood", "expected one of Calm, Alert, Hunting" },
        { "undefined enum number", Kinds("\"mood\": 7"), "Scenes/Case.json", "UI/Host", "ProbeKinds.mood", "not a ProbeMood" },
        { "bad list item", Kinds("\"ids\": [1, \"two\"]"), "Scenes/Case.json", "UI/Host", "ProbeKinds.ids[1]", "expected a whole number" },
        { "short vector", Kinds("\"v3\": [1]"), "Scenes/Case.json", "UI/Host", "ProbeKinds.v3", "array of 2 to 3 numbers" },
        { "bad colour", Kinds("\"tint\": \"#GG0000\""), "Scenes/Case.json", "UI/Host", "ProbeKinds.tint", "not a colour" },
        { "no asset resolver", Kinds("\"mystery\": \"Sprites/X\""), "Scenes/Case.json", "UI/Host", "ProbeKinds.mystery", "no asset resolver is registered for ProbeUnknownAsset" },
        { "bad transform", """{ "objects": [ { "name": "A", "transform": { "position": [1, "2"] } } ] }""", "Scenes/Case.json", "A", "transform.position", "expected an array of 2 to 3 numbers" },
        { "unknown transform key", """{ "objects": [ { "name": "A", "transform": { "angle": 3 } } ] }""", "Scenes/Case.json", "A", "transform.angle", "unknown key" },
        { "duplicate key", Kinds("\"count\": 1, \"count\": 2"), "Scenes/Case.json", "UI/Host", "ProbeKinds", "'count' is given twice" },
        { "unresolvable path", Links("\"target\": \"UI/Lives/Heart\""), "Scenes/Case.json", "UI/Host", "ProbeLinks.target", "no object 'Lives' under UI" },
        { "above the root", Links("\"target\": \"../../..\""), "Scenes/Case.json", "UI/Host", "ProbeLinks.target", "goes above the scene root" },
        { "missing component on target", Links("\"gun\": \"UI\""), "Scenes/Case.json", "UI/Host", "ProbeLinks.gun", "has no ProbeGun component" },
        { "path through duplicates",
          """{ "objects": [ { "name": "A", "children": [ { "name": "Twin" }, { "name": "Twin" } ], "components": [ { "type": "ProbeLinks", "fields": { "muzzle": "./Twin" } } ] } ] }""",
          "Scenes/Case.json", "A", "ProbeLinks.muzzle", "2 objects named 'Twin' under A" },
        { "missing prefab", """{ "objects": [ { "name": "Mid", "children": [ { "prefab": "Nope" } ] } ] }""", "Scenes/Case.json", "Mid/Nope", "prefab", "prefab 'Nope' not found (Prefabs/Nope.json)" },
        { "missing template prefab", Links("\"template\": { \"prefab\": \"Nope\" }"), "Scenes/Case.json", "UI/Host", "ProbeLinks.template", "prefab 'Nope' not found" },
        { "template for a non-object field", Kinds("\"count\": { \"prefab\": \"Gun\" }"), "Scenes/Case.json", "UI/Host", "ProbeKinds.count", "expected a whole number" },
        { "override on a missing child", """{ "objects": [ { "prefab": "Gun", "overrides": { "Stock": { "ProbeGun": { "speed": 1 } } } } ] }""",
          "Scenes/Case.json", "Gun", "overrides[\"Stock\"]", "no object 'Stock' under Gun" },
        { "override of a missing component", """{ "objects": [ { "prefab": "Gun", "overrides": { "Barrel": { "ProbeGun": { "speed": 1 } } } } ] }""",
          "Scenes/Case.json", "Gun/Barrel", "ProbeGun", "no ProbeGun component to override" },
        { "override of a bad field", """{ "objects": [ { "prefab": "Gun", "name": "G2", "overrides": { "": { "ProbeGun": { "speedd": 1 } } } } ] }""",
          "Scenes/Case.json", "G2", "ProbeGun.speedd", "has no field 'speedd'" },
        { "fault inside a prefab", """{ "objects": [ { "prefab": "BadBarrel" } ] }""", "Prefabs/BadBarrel.json", "BadBarrel/Barrel", "ProbeGun.range", "expected a number" },
        { "path above a prefab root", """{ "objects": [ { "prefab": "Escaper" } ] }""", "Prefabs/Escaper.json", "Escaper", "ProbeLinks.target", "goes above the prefab root" },
    };

    /// <summary>
    /// Runs once per row of Cases. The file column names the file at fault, not the scene asked
    /// for: a bad field inside BadBarrel is reported against Prefabs/BadBarrel.json, while its
    /// object path, BadBarrel/Barrel, is still the path in the scene. A null object or field is an
    /// expectation too, since the comparison is exact.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_fault_names_the_file_the_object_and_the_field(string what, string body, string file, string? objectPath, string? field, string words)
    {
        // Has to come first: its constructor points Resources.Root at a fresh temporary folder,
        // which the writes below go into.
        using var fx = new SceneFixture();
        fx.Prefab("Gun", Gun);
        // The fault, true where ProbeGun.range needs a number, lies in the child, so the reported
        // path has to reach below the prefab's root object.
        fx.Prefab("BadBarrel", """{ "children": [ { "name": "Barrel", "components": [ { "type": "ProbeGun", "fields": { "range": true } } ] } ] }""");
        fx.Prefab("Escaper", """{ "components": [ { "type": "ProbeLinks", "fields": { "target": "../Outside" } } ] }""");
        fx.Scene("Case", body);

        var e = Assert.Throws<SceneLoadException>(() => SceneFiles.LoadScene("Case"));

        // The words are only a fragment of the message, compared case by case. The what column
        // serves just this failure text, to tell which row broke.
        Assert.True(e.Message.Contains(words, StringComparison.Ordinal), $"{what}: '{e.Message}' lacks '{words}'");
        Assert.Equal((file, objectPath, field), (e.File, e.ObjectPath, e.Field));
        Assert.Empty(fx.World.Scenes.Active.RootObjects);
    }

    [Fact]
    public void A_scene_over_the_object_cap_is_refused_before_anything_is_built_naming_the_count()
    {
        using var fx = new SceneFixture();
        // The messages below spell out 200,000 and 200,001, and the prefab counts are chosen
        // around them, so a changed default fails here first.
        Assert.Equal(200_000, SceneFiles.DefaultMaxObjects);
        // Gives 200,001. Integer division makes each half 100,000 entries, and the Group object
        // that holds the second half supplies the odd one: 100,000 + 1 + 100,000. The sum works
        // out only while the cap is an even number.
        int over = SceneFiles.DefaultMaxObjects + 1;
        // Written out: half at the root, half as children, all counted.
        string half = string.Join(",", Enumerable.Repeat("{}", over / 2));
        fx.Scene("Huge", $$"""{ "objects": [ {{half}}, { "name": "Group", "children": [ {{half}} ] } ] }""");
        using (var log = new LogRecorder())
        {
            // LoadNow shows the refusal as a running world sees it: a false result and a single
            // logged error instead of an exception.
            Assert.False(fx.World.Scenes.LoadNow("Huge"));
            Assert.Contains("Scenes/Huge.json: the scene has 200,001 objects; a scene may have at most 200,000", Assert.Single(log.Of(LogLevel.Error)));
        }
        Assert.Empty(fx.World.Scenes.Active.RootObjects);

        // Few entries, but prefabs that fill in to more.
        fx.Prefab("Crowd", $$"""{ "children": [ {{string.Join(",", Enumerable.Repeat("{}", 999))}} ] }""");
        // Each Crowd is a root plus 999 children, 1,000 objects, so 201 entries fill in to
        // 201,000. With 200 of them the total would be exactly 200,000, which the cap still
        // allows.
        fx.Scene("Crowded", $$"""{ "objects": [ {{string.Join(",", Enumerable.Repeat("""{ "prefab": "Crowd" }""", 201))}} ] }""");
        var filled = Assert.Throws<SceneLoadException>(() => SceneFiles.LoadScene("Crowded"));
        Assert.Contains("makes more than 200,000 objects once its prefabs are filled in", filled.Message);
    }

    [Fact]
    public void A_missing_scene_file_and_an_asset_the_resolver_lacks_are_errors()
    {
        using var fx = new SceneFixture();
        var missing = Assert.Throws<SceneLoadException>(() => SceneFiles.LoadScene("Absent"));
        Assert.Equal("Scenes/Absent.json", missing.File);
        Assert.Contains("file not found", missing.Message);

        // Knows one path and answers null for others, which has to become a "not found" error.
        // That is a different fault from having no resolver for the type, which the
        // ProbeUnknownAsset row in Cases covers.
        SceneFiles.RegisterAssetResolver<ProbeAsset>(path => path == "Sprites/Known" ? new ProbeAsset(path) : null);
        try
        {
            fx.Scene("Assets", Kinds("\"icon\": \"Sprites/Unknown\""));
            var e = Assert.Throws<SceneLoadException>(() => SceneFiles.LoadScene("Assets"));
            Assert.Equal(("UI/Host", "ProbeKinds.icon"), (e.ObjectPath, e.Field));
            Assert.Contains("ProbeAsset 'Sprites/Unknown' not found", e.Message);
        }
        finally
        {
            // Resolvers are registered on the static SceneFiles, not on the fixture, so this one
            // is taken out even when an assert fails and does not linger for later tests.
            SceneFiles.UnregisterAssetResolver(typeof(ProbeAsset));
        }
    }
}
