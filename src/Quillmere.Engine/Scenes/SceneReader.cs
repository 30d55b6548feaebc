/*
 * Turns the JSON of one scene or prefab into a tree of ObjectPlan nodes inside a SceneDocument,
 * throwing SceneLoadException at the first problem it meets. ReadScene and ReadPrefab parse the
 * file, then a reader instance walks it: ReadObject recurses through the children, and Bind turns
 * each field value into a ValuePlan that suits the field's type. Paths to other objects are only
 * collected during the walk; ResolveReferences has to run after it, because a path may name an
 * object further down. Nested prefabs come from SceneFiles.LoadPrefab and are copied into the
 * tree, with one prefabStack list passed along to detect cycles.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Quillmere.Engine;

/// <summary>
/// Reads one scene or prefab file into a validated <see cref="SceneDocument"/>. Nothing is created in the
/// world here: every problem is found first and reported as a <see cref="SceneLoadException"/>.
/// </summary>
internal sealed class SceneReader
{
    static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Which of the two lists applies depends on whether the object has a "prefab" key. Only a
    /// plain object may state a "kind", since an instance takes it from its prefab's root, and only
    /// an instance may have "overrides".
    /// </summary>
    static readonly string[] ObjectKeys = { "name", "kind", "tag", "active", "transform", "components", "children" };
    static readonly string[] InstanceKeys = { "prefab", "name", "tag", "active", "transform", "overrides", "components", "children" };
    /// <summary>
    /// Used for the error text alone; the switch in ReadTransform decides what is accepted, so a
    /// new key has to go into both.
    /// </summary>
    static readonly string[] TransformKeys = { "position", "rotation", "scale" };
    static readonly string[] ComponentKeys = { "type", "enabled", "fields" };

    readonly string file;
    readonly bool isPrefab;
    /// <summary>
    /// Names of the prefabs being read, outermost first, and empty at the start of a scene. The
    /// list is the caller's own, not a copy: ReadPrefabFile pushes and pops on it, and readers
    /// nested inside see the same names.
    /// </summary>
    readonly List<string> prefabStack;
    /// <summary>
    /// The same ReferencePlan objects also sit in the planned field values, so filling in their
    /// targets through this list completes the tree.
    /// </summary>
    readonly List<ReferencePlan> references = new();
    readonly List<ObjectPlan> roots = new();
    // Objects planned so far, prefab instances counted in full.
    int planned;

    SceneReader(string file, bool isPrefab, List<string> prefabStack)
    {
        this.file = file;
        this.isPrefab = isPrefab;
        this.prefabStack = prefabStack;
    }

    // ---------------------------------------------------------------- documents

    public static SceneDocument ReadScene(string name)
    {
        string file = SceneFiles.SceneFile(name);
        return Guarded(file, () => ReadSceneFile(name, file));
    }

    static SceneDocument ReadSceneFile(string name, string file)
    {
        // Elements of the document can't be read once it is disposed at the end of this method, so
        // plans must hold values read out of it and never a JsonElement.
        using var json = Parse(file);
        var reader = new SceneReader(file, false, new List<string>());
        var top = json.RootElement;
        var site = new SiteInfo(file, null, null);
        if (top.ValueKind != JsonValueKind.Object) throw JsonValues.Expected(site, "an object with \"objects\"", top);
        // Refused before anything is planned: a scene far past any level would take minutes and gigabytes to build.
        long entries = CountEntries(top);
        // An instance counts as one entry here, whatever its prefab holds, and CountPlanned does
        // the fuller count later. Ten instances of a 50-object prefab are 10 entries here but 500
        // planned objects there.
        if (entries > SceneFiles.MaxObjects)
            throw site.Error(string.Create(CultureInfo.InvariantCulture, $"the scene has {entries:N0} objects; a scene may have at most {SceneFiles.MaxObjects:N0}"));
        var props = reader.Properties(top, site, new[] { "objects" });
        // A scene without "objects" is valid and gives a document with no roots.
        if (props.TryGetValue("objects", out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array) throw JsonValues.Expected(site with { Field = "objects" }, "an array", objects);
            foreach (var o in objects.EnumerateArray()) reader.roots.Add(reader.ReadObject(o, null, null));
        }
        reader.ResolveReferences();
        return new SceneDocument(name, file, false, reader.roots);
    }

    /// <summary>Reads a prefab; <paramref name="stack"/> holds the prefabs being read around it (cycle guard).</summary>
    public static SceneDocument ReadPrefab(string name, List<string> stack)
    {
        string file = SceneFiles.PrefabFile(name);
        return Guarded(file, () => ReadPrefabFile(name, file, stack));
    }

    /// <summary>
    /// A string or key escaping half a surrogate pair parses, then throws when read out: that is a broken file too.
    /// </summary>
    static SceneDocument Guarded(string file, Func<SceneDocument> read)
    {
        // SceneLoadException is not an InvalidOperationException, so it passes through with its
        // own details. A nested prefab has its own guard, so unreadable text is blamed on the
        // innermost file.
        try
        {
            return read();
        }
        catch (InvalidOperationException e)
        {
            throw new SceneLoadException(file, null, null, $"unreadable text: {e.Message}", e);
        }
    }

    static SceneDocument ReadPrefabFile(string name, string file, List<string> stack)
    {
        using var json = Parse(file);
        var reader = new SceneReader(file, true, stack);
        // Object names can't contain '/', so an unnamed root takes only the last part of the
        // prefab's name: "UI/Button" gives "Button".
        string defaultName = name.Contains('/') ? name[(name.LastIndexOf('/') + 1)..] : name;
        // Pushed before the root is read, so that a prefab nested at any depth can see this one is
        // still open. The finally block pops it even when the read fails, leaving the shared list
        // as it was.
        stack.Add(name);
        try
        {
            // The root may itself be an instance of another prefab, which makes this prefab a
            // variant of it.
            reader.roots.Add(reader.ReadObject(json.RootElement, null, defaultName));
            reader.ResolveReferences();
        }
        finally
        {
            stack.RemoveAt(stack.Count - 1);
        }
        return new SceneDocument(name, file, true, reader.roots);
    }

    /// <summary>
    /// A missing file, a refused or failed read and malformed JSON all become a SceneLoadException
    /// that names the resource path, which is the one type callers such as SceneManager catch.
    /// </summary>
    static JsonDocument Parse(string file)
    {
        string? path = Resources.Find(file);
        if (path == null) throw new SceneLoadException(file, null, null, $"file not found under {Resources.Root}");
        string text;
        try { text = BoundedFile.ReadText(path, Resources.MaxSceneBytes); }
        catch (FileRefusedException e)
        {
            throw new SceneLoadException(file, null, null, $"the file {e.Reason}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException(file, null, null, $"cannot read the file: {Storage.Words(e)}", e);
        }
        try { return JsonDocument.Parse(text, ParseOptions); }
        catch (JsonException e)
        {
            string message = e.Message;
            int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
            throw new SceneLoadException(file, null, null,
                $"malformed JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {message}", e);
        }
    }

    /// <summary>Objects written in the file: every entry of "objects" and of every "children" below them.</summary>
    static long CountEntries(JsonElement top)
    {
        // Data of the wrong shape is passed over here without an error; the real walk in
        // ReadSceneFile and ReadObject reports it with its place.
        if (!top.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array) return 0;
        long count = 0;
        // Holds "children" arrays still to be counted. Their order doesn't matter, as only the
        // total is used: one root with two children gives 1, then 3.
        var pending = new Stack<JsonElement>();
        pending.Push(objects);
        while (pending.Count > 0)
        {
            foreach (var o in pending.Pop().EnumerateArray())
            {
                count++;
                if (o.ValueKind == JsonValueKind.Object && o.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
                    pending.Push(children);
            }
        }
        return count;
    }

    void CountPlanned(int objects, SiteInfo site)
    {
        // The total is checked as each object is planned, so reading stops soon after the limit is
        // passed. Each nested prefab is counted by its own reader from zero, then added in full to
        // the file that uses it.
        planned += objects;
        if (planned > SceneFiles.MaxObjects)
            throw site.Error(string.Create(CultureInfo.InvariantCulture, $"the file makes more than {SceneFiles.MaxObjects:N0} objects once its prefabs are filled in"));
    }

    static int TreeSize(ObjectPlan plan)
    {
        // Starts at 1 for the object itself: a root with two children, one of which has a child of
        // its own, gives 1 + 1 + 2 = 4.
        int n = 1;
        foreach (var c in plan.Children) n += TreeSize(c);
        return n;
    }

    // ---------------------------------------------------------------- objects

    ObjectPlan ReadObject(JsonElement e, ObjectPlan? parent, string? defaultName)
    {
        // Until the object's name is known, errors can only name its parent's path; the second
        // site below names the object itself.
        var outer = new SiteInfo(file, parent?.Path, null);
        if (e.ValueKind != JsonValueKind.Object) throw JsonValues.Expected(outer, "an object", e);
        bool instance = e.TryGetProperty("prefab", out _);
        // No allowed list is passed, because unknown keys are checked further down, where the
        // error can name the object.
        var props = Properties(e, outer, null);
        string? name = null;
        if (props.TryGetValue("name", out var nameValue))
        {
            // Resolve and Descend split paths at '/', so a name containing one could never be
            // reached.
            name = JsonValues.ReadString(nameValue, outer with { Field = "name" });
            if (string.IsNullOrEmpty(name) || name.Contains('/'))
                throw (outer with { Field = "name" }).Error($"'{name}' is not a usable object name (empty or containing '/')");
        }
        // Without a name of its own, an instance keeps the name of its prefab's root, while a
        // plain object falls back to defaultName and then "Object". The parent is set at once
        // because Path, used in the errors below, is worked out from it.
        ObjectPlan plan = instance ? ReadInstanceRoot(props, parent, name, outer) : new ObjectPlan { Parent = parent, Name = name ?? defaultName ?? "Object" };
        var site = new SiteInfo(file, plan.Path, null);
        // Must come before the instance's own "children" are read: they count themselves in their
        // own ReadObject calls and would otherwise be counted twice.
        CountPlanned(instance ? TreeSize(plan) : 1, site);
        // Tests the final name, so a prefab whose root carries the reserved name is refused too
        // when it is placed as a scene root.
        if (parent == null && !isPrefab && plan.Name == SceneFiles.TemplateRootName)
            throw (site with { Field = "name" }).Error($"the root name '{SceneFiles.TemplateRootName}' is kept for prefab templates");
        // Has to be set before ReadTransform, which accepts extra transform members only when the
        // plan has a kind. On an instance the key is left for the check below to refuse.
        if (!instance && props.TryGetValue("kind", out var kind))
        {
            var ksite = site with { Field = "kind" };
            string? kindName = JsonValues.ReadString(kind, ksite);
            plan.Kind = SceneFiles.FindObjectKind(kindName ?? "")
                ?? throw ksite.Error($"unknown object kind '{kindName}'");
        }

        foreach (var key in props.Keys)
            if (Array.IndexOf(instance ? InstanceKeys : ObjectKeys, key) < 0)
                throw (site with { Field = key }).Error($"unknown key '{key}'; an object may have {string.Join(", ", instance ? InstanceKeys : ObjectKeys)}");

        if (props.TryGetValue("tag", out var tag))
        {
            string? t = JsonValues.ReadString(tag, site with { Field = "tag" });
            if (string.IsNullOrEmpty(t)) throw (site with { Field = "tag" }).Error("a tag cannot be empty");
            plan.Tag = t;
        }
        if (props.TryGetValue("active", out var active)) plan.Active = JsonValues.ReadBool(active, site with { Field = "active" });
        if (props.TryGetValue("transform", out var transform)) ReadTransform(transform, plan, site);
        // Applied before the instance's own components and children are added, so overrides can
        // reach only what the prefab brought in.
        if (instance && props.TryGetValue("overrides", out var overrides)) ReadOverrides(overrides, plan, site);
        if (props.TryGetValue("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw JsonValues.Expected(site with { Field = "components" }, "an array", components);
            foreach (var c in components.EnumerateArray()) plan.Components.Add(ReadComponent(c, plan, site));
        }
        if (props.TryGetValue("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw JsonValues.Expected(site with { Field = "children" }, "an array", children);
            // For an instance these go after the children copied from the prefab.
            foreach (var c in children.EnumerateArray()) plan.Children.Add(ReadObject(c, plan, null));
        }
        return plan;
    }

    /// <summary>The expanded copy of a prefab's root, renamed if the instance names itself.</summary>
    ObjectPlan ReadInstanceRoot(Dictionary<string, JsonElement> props, ObjectPlan? parent, string? name, SiteInfo outer)
    {
        var site = outer with { Field = "prefab" };
        string? prefab = JsonValues.ReadString(props["prefab"], site);
        if (string.IsNullOrEmpty(prefab)) throw site.Error("a prefab instance needs a prefab name");
        // The copy doesn't exist yet, so errors show the instance's name or, failing that, the
        // prefab's name as its path.
        string shown = name ?? prefab;
        site = site with { ObjectPath = parent == null ? shown : parent.Path + "/" + shown };
        var doc = LoadPrefab(prefab, site);
        // Links each node of the prefab to its copy, compared by identity. It must be complete
        // before RemapValues runs, since a field may point at an object that is copied later.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // The document is cached and shared by other instances, so overrides and added parts must
        // go into a copy and never into its own plans.
        var copy = doc.Roots[0].CopyTree(parent, map);
        copy.RemapValues(map);
        if (name != null) copy.Name = name;
        return copy;
    }

    SceneDocument LoadPrefab(string prefab, SiteInfo site)
    {
        // Only finished documents are in the prefab cache, so without this test a cycle would
        // recurse without end. With X, A and B open, a request for A reports "A -> B -> A" and
        // leaves out X.
        int open = prefabStack.IndexOf(prefab);
        if (open >= 0)
            throw site.Error($"prefab cycle: {string.Join(" -> ", prefabStack.Skip(open).Append(prefab))}");
        // Checked here so that the error points at the instance naming the prefab, not at the
        // missing file.
        if (Resources.Find(SceneFiles.PrefabFile(prefab)) == null)
            throw site.Error($"prefab '{prefab}' not found ({SceneFiles.PrefabFile(prefab)})");
        // A broken prefab reports its own file, object and field.
        return SceneFiles.LoadPrefab(prefab, prefabStack);
    }

    void ReadTransform(JsonElement e, ObjectPlan plan, SiteInfo site)
    {
        var tsite = site with { Field = "transform" };
        if (e.ValueKind != JsonValueKind.Object) throw JsonValues.Expected(tsite, "an object", e);
        var props = Properties(e, tsite, null);
        // Keys that are absent leave the plan's values alone: the defaults for a plain object, the
        // prefab's for an instance.
        foreach (var (key, v) in props)
        {
            var fsite = site with { Field = "transform." + key };
            switch (key)
            {
                case "position": plan.Position = JsonValues.ReadVector3(v, fsite); break;
                case "rotation": plan.Rotation = JsonValues.ReadFloat(v, fsite); break;
                case "scale": plan.Scale = JsonValues.ReadScale(v, fsite); break;
                default:
                    // An instance has its kind copied from the prefab root, so it may set these
                    // members too, and SetTransformValue then replaces the prefab's value.
                    if (plan.Kind == null) throw fsite.Error($"unknown key '{key}'; a transform may have {string.Join(", ", TransformKeys)}");
                    var member = plan.Kind.FindMember(key, out string? problem) ?? throw fsite.Error(problem!);
                    plan.SetTransformValue(member, Bind(v, ObjectKind.MemberType(member), fsite, plan));
                    break;
            }
        }
    }

    void ReadOverrides(JsonElement e, ObjectPlan root, SiteInfo site)
    {
        var osite = site with { Field = "overrides" };
        if (e.ValueKind != JsonValueKind.Object) throw JsonValues.Expected(osite, "an object of child paths", e);
        // Three levels deep: child path, component type, field values. For example "Turret/Barrel"
        // holds "Gun", which holds the fields to change.
        foreach (var (path, body) in Properties(e, osite, null))
        {
            string? problem = null;
            // An empty path means the instance's root. Descend can't express that, since it would
            // look for a child with an empty name.
            var target = path.Length == 0 ? root : Descend(root, path, out problem);
            if (target == null) throw (osite with { Field = $"overrides[\"{path}\"]" }).Error(problem!);
            var tsite = new SiteInfo(file, target.Path, null);
            if (body.ValueKind != JsonValueKind.Object) throw JsonValues.Expected(tsite with { Field = "overrides" }, "an object of component types", body);
            foreach (var (typeName, fields) in Properties(body, tsite, null))
            {
                var csite = tsite with { Field = typeName };
                var type = ResolveComponentType(typeName, csite);
                // An exact type match wins over a derived one, so an override may also name a base
                // class of the component.
                var component = target.FindComponent(type)
                    ?? throw csite.Error($"the prefab gives '{target.Name}' no {type.Name} component to override");
                // Paths in these values are resolved in the file being read, not in the prefab:
                // "./" starts at the target, and other paths at this document's root.
                ReadFields(fields, component, typeName, target);
            }
        }
    }

    ComponentPlan ReadComponent(JsonElement e, ObjectPlan owner, SiteInfo site)
    {
        var csite = site with { Field = "components" };
        if (e.ValueKind != JsonValueKind.Object) throw JsonValues.Expected(csite, "a component object", e);
        var props = Properties(e, csite, ComponentKeys);
        if (!props.TryGetValue("type", out var typeValue)) throw csite.Error("a component needs a \"type\"");
        string typeName = JsonValues.ReadString(typeValue, csite with { Field = "type" }) ?? "";
        var tsite = site with { Field = typeName };
        var type = ResolveComponentType(typeName, tsite);
        // SceneDocument creates components through a parameterless constructor, public or not.
        // Testing for one here keeps the build from failing half-way.
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
            throw tsite.Error($"{type.Name} has no parameterless constructor");
        var plan = new ComponentPlan(type);
        if (props.TryGetValue("enabled", out var enabled)) plan.Enabled = JsonValues.ReadBool(enabled, site with { Field = typeName + ".enabled" });
        if (props.TryGetValue("fields", out var fields)) ReadFields(fields, plan, typeName, owner);
        return plan;
    }

    Type ResolveComponentType(string name, SiteInfo site) =>
        ComponentTypeIndex.Resolve(name, out string? problem) ?? throw site.Error(problem!);

    void ReadFields(JsonElement e, ComponentPlan component, string typeLabel, ObjectPlan owner)
    {
        // Errors about the whole block use the type name as the file wrote it; errors about one
        // field use the resolved type's short name, as in "Gun.damage".
        var site = new SiteInfo(file, owner.Path, typeLabel);
        if (e.ValueKind != JsonValueKind.Object) throw JsonValues.Expected(site, "an object of field values", e);
        string shortName = component.Type.Name;
        foreach (var (name, value) in Properties(e, site, null))
        {
            var fsite = site with { Field = shortName + "." + name };
            var field = FieldLookup.Find(component.Type, name, out string? problem) ?? throw fsite.Error(problem!);
            component.Set(field, Bind(value, field.FieldType, fsite, owner));
        }
    }

    // ---------------------------------------------------------------- values

    ValuePlan Bind(JsonElement v, Type t, SiteInfo site, ObjectPlan from)
    {
        // Tries the type from the simplest case to the most general. Plain values are read out to
        // constants at once, and whatever reaches the end is treated as an asset path.
        if (t == typeof(bool)) return new ConstantPlan(JsonValues.ReadBool(v, site));
        if (t == typeof(string)) return new ConstantPlan(JsonValues.ReadString(v, site));
        if (JsonValues.IsInteger(t)) return new ConstantPlan(JsonValues.ReadInteger(v, t, site));
        if (t == typeof(float)) return new ConstantPlan(JsonValues.ReadFloat(v, site));
        if (t == typeof(double)) return new ConstantPlan(JsonValues.ReadDouble(v, site));
        if (t.IsEnum) return new ConstantPlan(JsonValues.ReadEnum(v, t, site));
        if (t == typeof(Vector2)) return new ConstantPlan(JsonValues.ReadVector2(v, site));
        if (t == typeof(Vector3)) return new ConstantPlan(JsonValues.ReadVector3(v, site));
        if (t == typeof(Vector4)) return new ConstantPlan(JsonValues.ReadVector4(v, site));
        if (t == typeof(Color)) return new ConstantPlan(JsonValues.ReadColor(v, site));

        // Null is kept as null and anything else binds as the inner type, so 5 for an int? is read
        // as an int.
        if (Nullable.GetUnderlyingType(t) is Type inner)
            return v.ValueKind == JsonValueKind.Null ? new ConstantPlan(null) : Bind(v, inner, site, from);

        // Only one-dimensional arrays and List<T> itself count as lists; other collection types
        // fall through to the asset lookup below.
        Type? element = t.IsArray && t.GetArrayRank() == 1 ? t.GetElementType()
            : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        if (element != null)
        {
            if (v.ValueKind == JsonValueKind.Null) return new ConstantPlan(null);
            if (v.ValueKind != JsonValueKind.Array) throw JsonValues.Expected(site, "an array", v);
            var items = new List<ValuePlan>();
            int i = 0;
            // Elements go through Bind again, so lists of lists work and errors carry each index,
            // as in "Path.points[2][0]".
            foreach (var item in v.EnumerateArray())
                items.Add(Bind(item, element, site with { Field = $"{site.Field}[{i++}]" }, from));
            return new ArrayPlan(element, items.ToArray(), t.IsArray ? null : t);
        }

        // From here the type is an engine object, to be found by path or by prefab, or else an
        // asset.
        ReferenceKind? kind = typeof(SceneObject).IsAssignableFrom(t) ? ReferenceKind.Object
            : typeof(Transform).IsAssignableFrom(t) ? ReferenceKind.Transform
            : typeof(Component).IsAssignableFrom(t) ? ReferenceKind.Component
            : null;
        if (kind is ReferenceKind k) return BindReference(v, t, k, site, from);

        if (t.IsValueType) throw site.Error($"fields of type {t.Name} cannot be set from a scene file");
        // Finds a resolver for the field's type or its nearest base type.
        var resolve = SceneFiles.FindAssetResolver(t)
            ?? throw site.Error($"no asset resolver is registered for {t.Name}");
        string? path = JsonValues.ReadString(v, site);
        if (path == null) return new ConstantPlan(null);
        object? asset;
        // Loads the asset now only to prove that the path is good. The result is dropped, and the
        // plan keeps the path and the resolver instead.
        try { asset = resolve(path); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new SceneLoadException(site.File, site.ObjectPath, site.Field, $"{t.Name} '{path}' cannot be loaded: {e.Message}", e);
        }
        if (asset == null) throw site.Error($"{t.Name} '{path}' not found");
        // A resolver registered for a base type may return something the more specific field can't
        // hold.
        if (!t.IsInstanceOfType(asset)) throw site.Error($"'{path}' is a {asset.GetType().Name}, not a {t.Name}");
        return new AssetPlan(t, path, resolve, site);
    }

    ValuePlan BindReference(JsonElement v, Type t, ReferenceKind kind, SiteInfo site, ObjectPlan from)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Null:
                return new ConstantPlan(null);
            case JsonValueKind.String:
            {
                // The target stays unset until ResolveReferences, as the named object may not have
                // been read yet.
                var plan = new ReferencePlan(t, kind, v.GetString()!, from, site);
                references.Add(plan);
                return plan;
            }
            case JsonValueKind.Object:
            {
                var props = Properties(v, site, new[] { "prefab" });
                if (!props.TryGetValue("prefab", out var p)) throw site.Error("expected { \"prefab\": \"Name\" }");
                string? prefab = JsonValues.ReadString(p, site);
                if (string.IsNullOrEmpty(prefab)) throw site.Error("a template needs a prefab name");
                // A prefab may name itself (or one around it) as a template: it is being read, so it is checked already.
                if (!prefabStack.Contains(prefab))
                {
                    if (Resources.Find(SceneFiles.PrefabFile(prefab)) == null)
                        throw site.Error($"prefab '{prefab}' not found ({SceneFiles.PrefabFile(prefab)})");
                    var doc = SceneFiles.LoadPrefab(prefab, prefabStack);
                    // A template stands for the prefab's root object, so the component must be on
                    // the root; one on a child doesn't count.
                    if (kind == ReferenceKind.Component && doc.Roots[0].FindComponent(t) == null)
                        throw site.Error($"prefab '{prefab}' has no {t.Name} on its root");
                }
                // Holds the prefab's name rather than its objects, so a template adds nothing to
                // the planned count, and a prefab that names itself doesn't recurse.
                return new TemplatePlan(prefab, kind, t);
            }
            default:
                throw JsonValues.Expected(site, "an object path or { \"prefab\": \"Name\" }", v);
        }
    }

    // ---------------------------------------------------------------- references

    void ResolveReferences()
    {
        foreach (var r in references)
        {
            var target = Resolve(r.Path, r.From, out string? problem) ?? throw r.Site.Error(problem!);
            r.Target = target;
            // By now overrides and added components are in place, so a reference can also find a
            // component that an instance added to its prefab.
            if (r.Kind == ReferenceKind.Component)
                r.TargetComponent = target.FindComponent(r.FieldType)
                    ?? throw r.Site.Error($"'{r.Path}' ({target.Path}) has no {r.FieldType.Name} component");
        }
    }

    /// <summary>
    /// "A/B" from the document root (a prefab's root object stands for it in a prefab), or "./B", "../B"
    /// from the object holding the field.
    /// </summary>
    ObjectPlan? Resolve(string path, ObjectPlan from, out string? problem)
    {
        problem = null;
        if (path.Length == 0) { problem = "the object path is empty"; return null; }
        // A path such as "A/../B" starts at the root, though the loop still handles the ".."
        // inside it.
        bool relative = path is "." or ".." || path.StartsWith("./", StringComparison.Ordinal) || path.StartsWith("../", StringComparison.Ordinal);
        // Null stands for the scene root, which has no plan of its own. In a prefab the search
        // starts inside the root object, so its own name is left out of the path.
        ObjectPlan? at = relative ? from : isPrefab ? roots[0] : null;
        foreach (var part in path.Split('/'))
        {
            if (part == ".") continue;
            if (part == "..")
            {
                // In a scene, a root object may step up once to reach its siblings: "../Lamp" from
                // root "Door" gives null, then finds "Lamp" among the roots. In a prefab the root
                // object is the top.
                if (at == null || (isPrefab && at == roots[0]))
                {
                    problem = $"'{path}' goes above the {(isPrefab ? "prefab" : "scene")} root";
                    return null;
                }
                at = at.Parent;
                continue;
            }
            // Catches a doubled, leading or trailing slash, as in "A//B", "/A" or "A/".
            if (part.Length == 0) { problem = $"'{path}' has an empty name"; return null; }
            at = Child(at == null ? roots : at.Children, part, at?.Path ?? "the scene root", out problem);
            if (at == null) { problem = $"'{path}' cannot be resolved: {problem}"; return null; }
        }
        if (at == null) problem = $"'{path}' names the scene root, not an object";
        return at;
    }

    static ObjectPlan? Descend(ObjectPlan root, string path, out string? problem)
    {
        // Goes downward only: "." and ".." are looked up as ordinary names, unlike in Resolve.
        problem = null;
        ObjectPlan? at = root;
        foreach (var part in path.Split('/'))
        {
            at = Child(at!.Children, part, at.Path, out problem);
            if (at == null) { problem = $"'{path}' cannot be resolved: {problem}"; return null; }
        }
        return at;
    }

    /// <summary>The one child of that name; two of the same name make a path through them ambiguous.</summary>
    static ObjectPlan? Child(List<ObjectPlan> children, string name, string where, out string? problem)
    {
        ObjectPlan? found = null;
        int count = 0;
        // Goes on after the first match so that the error can say how many objects share the name.
        foreach (var c in children)
            if (c.Name == name) { found ??= c; count++; }
        problem = count switch
        {
            0 => $"no object '{name}' under {where}",
            1 => null,
            _ => $"{count} objects named '{name}' under {where}; rename one so the path is unambiguous",
        };
        return count == 1 ? found : null;
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>The properties of a JSON object; a key given twice or outside <paramref name="allowed"/> is an error.</summary>
    Dictionary<string, JsonElement> Properties(JsonElement e, SiteInfo site, string[]? allowed)
    {
        // The caller must already have checked that the element is an object; otherwise the
        // enumeration throws, and Guarded would report it as unreadable text.
        var props = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (allowed != null && Array.IndexOf(allowed, p.Name) < 0)
                throw site.Error($"unknown key '{p.Name}'; expected {string.Join(", ", allowed)}");
            // The parser accepts repeated keys and a plain lookup would quietly use the last one,
            // so repeats have to be caught here.
            if (!props.TryAdd(p.Name, p.Value))
                throw site.Error($"'{p.Name}' is given twice");
        }
        return props;
    }
}
