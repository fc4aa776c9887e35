using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads and writes our scene and template format, a JSON text:
/// <code>
/// {
///   "tags": ["Npc"],                      // optional: tags the file uses, defined when it is read
///   "layers": { "8": "Npc" },             // optional: layer names the file uses
///   "objects": [
///     { "id": 1, "name": "Root", "tag": "Untagged", "layer": 0, "active": true,
///       "components": [
///         { "type": "Transform", "fields": { "localPosition": [0, 1, 0], "localRotation": [0, 0, 0, 1] } },
///         { "type": "Some.Namespace.MyBehaviour",
///           "fields": { "speed": 2.5, "target": { "ref": 2 }, "icon": { "asset": "ui/icon", "type": "Texture2D" } } } ] },
///     { "id": 2, "parent": 1, "name": "Child", "components": [] }
///   ]
/// }
/// </code>
/// Objects form a flat list in which "parent" names the parent's id (0 or missing: a root); an object may also
/// carry its children nested in a "children" array (their parent is then implied). Children are ordered as they
/// appear. Ids are positive and unique within the file; they exist only for references. Every field of an object
/// but "name" may be left out (tag "Untagged", layer 0, active). Components are named by short or full class name
/// (searched over the loaded assemblies); an unknown one is skipped with a warning. The entry "Transform" or
/// "RectTransform" sets up the object's own transform (it is always component 0, and the other components follow
/// in file order). "fields" sets saved fields by name (public fields and [SerializeField] fields, and properties
/// marked [SerializeProperty] such as Transform.localPosition); a name that is none of these may still be any
/// public settable property (for example "localEulerAngles"). How values look: see <see cref="SceneValues"/>.
/// A field that cannot be read is skipped with a warning; the rest of the file still loads.
/// <para>
/// Building: all objects are made and parented first, then the components are added, then the fields are set,
/// and only then does the tree wake (Awake and OnEnable in file order) — so fields and references are in place in
/// Awake. <see cref="Write(GameObject)"/> and <see cref="WriteScene"/> produce the same format (flat, with every
/// component and saved field), and reading that text gives an equal tree.
/// </para>
/// </summary>
public static class SceneLoader
{
    private static readonly List<WeakReference<GameObject>> s_templates = new();

    /// <summary>
    /// Turns an asset reference (path, class) of a scene file into the asset; null when there is none. When unset,
    /// references resolve to the built-in rendering assets ("builtin:Cube") and then to the built-in resources.
    /// </summary>
    public static Func<string, Type, Object?>? AssetResolver { get; set; }

    /// <summary>Gives the path under which an asset is written; by default its name.</summary>
    public static Func<Object, string?>? AssetPathProvider { get; set; }

    /// <summary>
    /// Builds the tree of a template text as a root of the active scene (or under <paramref name="parent"/>,
    /// keeping its local placement) and wakes it; gives its root, or null (error logged) when the text cannot be
    /// read. A text with several roots builds them all and gives the first.
    /// </summary>
    public static GameObject? Instantiate(string json, Transform? parent = null)
    {
        SceneDocument? doc = SceneDocument.Parse(json, "template");
        if (doc == null) return null;
        List<GameObject> roots = Build(doc);
        if (roots.Count == 0)
        {
            Debug.LogError("The template has no objects.");
            return null;
        }
        foreach (GameObject root in roots)
        {
            if (parent is not null && !parent.IsDestroyed) root.transform.SetParent(parent, false);
            else SceneManager.ActiveSceneData.AddRoot(root);
        }
        foreach (GameObject root in roots) root._isTemplate = false;
        foreach (GameObject root in roots) Lifecycle.RefreshTree(root);
        return roots[0];
    }

    /// <summary>
    /// Builds a template: a tree kept outside every scene that counts as inactive and never wakes, found by no
    /// search, from which <see cref="Object.Instantiate(Object)"/> makes live copies (the copies keep the active
    /// flags written in the text). Gives null (error logged) when the text cannot be read; with several roots only
    /// the first is kept. Destroy it with <see cref="Object.DestroyImmediate"/> when its source goes away.
    /// </summary>
    public static GameObject? LoadTemplate(string json)
    {
        SceneDocument? doc = SceneDocument.Parse(json, "template");
        if (doc == null) return null;
        List<GameObject> roots = Build(doc);
        if (roots.Count == 0)
        {
            Debug.LogError("The template has no objects.");
            return null;
        }
        if (roots.Count > 1)
        {
            Debug.LogWarning($"The template has {roots.Count} roots; only the first ('{roots[0].name}') is kept.");
            foreach (GameObject extra in roots.Skip(1)) Destruction.DestroyNow(extra);
        }
        lock (s_templates)
        {
            s_templates.RemoveAll(w => !w.TryGetTarget(out GameObject? t) || t.IsDestroyed);
            s_templates.Add(new WeakReference<GameObject>(roots[0]));
        }
        return roots[0];
    }

    /// <summary>Writes a tree (the object and its descendants) as a template text.</summary>
    public static string Write(GameObject root)
    {
        if (!Object.IsAlive(root)) return "{\"objects\":[]}";
        return WriteTrees(new[] { root });
    }

    /// <summary>Writes every root of a scene (in order) as a scene text.</summary>
    public static string WriteScene(Scene scene) => WriteTrees(scene.GetRootGameObjects());

    private static Object? DefaultResolve(string path, Type type) => RenderAssets.Resolve(path, type) ?? Resources.Load(path, type);

    internal static Object? ResolveAsset(string path, Type type, string what)
    {
        Func<string, Type, Object?> resolver = AssetResolver ?? DefaultResolve;
        Object? asset;
        try
        {
            asset = resolver(path, type);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"The {what}: resolving the asset '{path}' failed: {e.Message}");
            return null;
        }
        if (asset == null) Debug.LogWarning($"The {what} refers to the asset '{path}' ({type.Name}), which was not found.");
        return asset;
    }

    internal static string AssetPathOf(Object asset)
    {
        try
        {
            return AssetPathProvider?.Invoke(asset) ?? asset.name;
        }
        catch (Exception)
        {
            return asset.name;
        }
    }

    /// <summary>Builds a scene's trees into it and wakes them in file order.</summary>
    internal static void BuildInto(SceneDocument doc, SceneData scene)
    {
        List<GameObject> roots = Build(doc);
        foreach (GameObject root in roots) scene.AddRoot(root);
        foreach (GameObject root in roots) root._isTemplate = false;
        foreach (GameObject root in roots) Lifecycle.RefreshTree(root);
    }

    internal static void Reset()
    {
        AssetResolver = null;
        AssetPathProvider = null;
        lock (s_templates)
        {
            foreach (WeakReference<GameObject> w in s_templates)
                if (w.TryGetTarget(out GameObject? t)) Destruction.DestroyNow(t);
            s_templates.Clear();
        }
    }

    /// <summary>Makes the objects of a document; the roots are held inactive (template flag) and belong to no scene.</summary>
    private static List<GameObject> Build(SceneDocument doc)
    {
        foreach (string tag in doc.Tags) TagManager.AddTag(tag);
        foreach ((int index, string name) in doc.Layers)
            if (TagManager.LayerToName(index) != name) TagManager.DefineLayer(index, name);

        var ctx = new SceneReadContext(doc.What);
        var made = new List<(SceneObjectEntry Entry, GameObject Object)>();
        foreach (SceneObjectEntry entry in doc.Objects)
        {
            if (ctx.Objects.ContainsKey(entry.Id))
            {
                Debug.LogWarning($"The {doc.What} has the object id {entry.Id} twice; the second ('{entry.Name}') cannot be referred to.");
            }
            var go = new GameObject(entry.Name, typeof(Transform), null, template: true);
            if (entry.Tag != null)
            {
                if (TagManager.IsTagDefined(entry.Tag)) go._tag = entry.Tag;
                else Debug.LogWarning($"The {doc.What}: the tag '{entry.Tag}' of '{entry.Name}' is not defined.");
            }
            if (entry.Layer is >= 0 and <= 31) go._layer = entry.Layer;
            go.SetActiveWithoutNotify(entry.Active);
            ctx.Objects.TryAdd(entry.Id, go);
            made.Add((entry, go));
        }

        var roots = new List<GameObject>();
        foreach ((SceneObjectEntry entry, GameObject go) in made)
        {
            if (entry.Parent == 0)
            {
                roots.Add(go);
                continue;
            }
            if (!ctx.Objects.TryGetValue(entry.Parent, out GameObject? parent) || parent.transform.IsChildOf(go.transform))
            {
                Debug.LogWarning($"The {doc.What}: the parent {entry.Parent} of '{entry.Name}' is missing or inside it; it becomes a root.");
                roots.Add(go);
                continue;
            }
            go._isTemplate = false;
            go.transform.AttachWhileMaking(parent.transform);
        }

        var fieldWork = new List<(Component Component, JsonElement Fields, string Where)>();
        foreach ((SceneObjectEntry entry, GameObject go) in made)
        {
            foreach (JsonElement c in entry.Components)
            {
                string? typeName = c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out JsonElement t) &&
                                   t.ValueKind == JsonValueKind.String ? t.GetString() : null;
                if (string.IsNullOrEmpty(typeName))
                {
                    Debug.LogWarning($"The {doc.What}: a component of '{entry.Name}' has no type; skipped.");
                    continue;
                }
                Type? type = TypeFinder.Find(typeName, typeof(Component));
                if (type == null || type.IsAbstract)
                {
                    Debug.LogWarning($"The {doc.What}: unknown component type '{typeName}' on '{entry.Name}'; skipped.");
                    continue;
                }
                Component component;
                try
                {
                    component = go.AddComponentWithoutLifecycle(type);
                }
                catch (Exception e)
                {
                    Debug.LogWarning($"The {doc.What}: cannot create {typeName} on '{entry.Name}': {(e.InnerException ?? e).Message}");
                    continue;
                }
                if (c.TryGetProperty("fields", out JsonElement fields) && fields.ValueKind == JsonValueKind.Object)
                    fieldWork.Add((component, fields, $"'{entry.Name}' {type.Name}"));
            }
        }

        foreach ((Component component, JsonElement fields, string where) in fieldWork)
        {
            if (component.IsDestroyed) continue;
            foreach (JsonProperty p in fields.EnumerateObject()) SetField(component, p, where, ctx);
        }
        return roots;
    }

    private static void SetField(Component component, JsonProperty p, string where, SceneReadContext ctx)
    {
        Type type = component.GetType();
        SerializedMember? member = SerializedMembers.Find(type, p.Name);
        try
        {
            if (member != null)
            {
                member.Set(component, SceneValues.Read(p.Value, member.Type, ctx));
                return;
            }
            System.Reflection.PropertyInfo? property = type.GetProperty(p.Name,
                System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public);
            if (property != null && property.CanWrite && property.SetMethod!.IsPublic && property.GetIndexParameters().Length == 0)
            {
                property.SetValue(component, SceneValues.Read(p.Value, property.PropertyType, ctx));
                return;
            }
            Debug.LogWarning($"The {ctx.What}: {where} has no field '{p.Name}'.");
        }
        catch (Exception e)
        {
            Debug.LogWarning($"The {ctx.What}: the field '{p.Name}' of {where} cannot be read: {(e.InnerException ?? e).Message}");
        }
    }

    private static string WriteTrees(IEnumerable<GameObject> roots)
    {
        var ctx = new SceneWriteContext();
        var order = new List<GameObject>();
        foreach (GameObject root in roots)
        {
            foreach (GameObject go in root.Descendants(includeInactive: true))
            {
                ctx.Ids[go] = ctx.Ids.Count + 1;
                order.Add(go);
            }
        }
        using var stream = new MemoryStream();
        try
        {
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartObject();
                w.WriteStartArray("objects");
                foreach (GameObject go in order) WriteObject(w, go, ctx);
                w.WriteEndArray();
                w.WriteEndObject();
            }
        }
        catch (Exception e)
        {
            // a text the JSON writer refuses (a broken surrogate pair, say) spoils the whole output
            Debug.LogError($"Writing the tree failed: {e.Message}");
            return "{\"objects\":[]}";
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteObject(Utf8JsonWriter w, GameObject go, SceneWriteContext ctx)
    {
        w.WriteStartObject();
        w.WriteNumber("id", ctx.Ids[go]);
        Transform? parent = go.transform._parent;
        if (parent != null && ctx.Ids.TryGetValue(parent.gameObject, out int parentId)) w.WriteNumber("parent", parentId);
        w.WriteString("name", go.name);
        w.WriteString("tag", go._tag);
        w.WriteNumber("layer", go._layer);
        w.WriteBoolean("active", go.activeSelf);
        w.WriteStartArray("components");
        foreach (Component c in go._components)
        {
            if (c.IsDestroyed) continue;
            w.WriteStartObject();
            w.WriteString("type", TypeFinder.NameOf(c.GetType()));
            w.WriteStartObject("fields");
            foreach (SerializedMember m in SerializedMembers.For(c.GetType()))
            {
                object? value;
                try
                {
                    value = m.Get(c);
                }
                catch (Exception e)
                {
                    Debug.LogWarning($"Writing '{go.name}': the field {m.Name} of {c.GetType().Name} cannot be read: {e.Message}");
                    continue;
                }
                w.WritePropertyName(m.Name);
                SceneValues.Write(w, value, m.Type, ctx);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
