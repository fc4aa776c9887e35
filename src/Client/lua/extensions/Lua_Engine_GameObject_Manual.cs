/*
 * Adds script-callable members that take their arguments from the Lua stack, with the receiver at
 * index 1 in instance members and the script's own arguments from index 2. Most bodies run inside
 * LuaManualMember.Call, reached through Member or Lookup, which hands them the receiver; creation,
 * copying and SetActiveWithCallback go through CallStatic and read what they need themselves.
 * Lookup holds the steps common to the component searches and takes the search itself as a
 * delegate. Bodies signal bad input by throwing LuaException. The class keeps no state between
 * calls, so the stack and the engine objects are all that a member works on.
 */
using Engine;
using static Client.LuaObject;

namespace Client;

/// <summary>
/// Members added to the script table "GameObject": creation and copies under a parent, child look-ups by path,
/// layer names, the index among active siblings, and component look-ups by type name. The six look-ups report a
/// destroyed receiver through the script log with the member's name; the others to the engine's log.
/// </summary>
public static class Lua_Engine_GameObject_Manual
{
    private const string Served = "Engine.GameObject";

    /// <summary>
    /// The string in each pair is the name scripts use, so renaming a C# method leaves scripts
    /// working while changing a string does not. A new member needs its pair here to be added to
    /// the table.
    /// </summary>
    public static void reg(IntPtr l) => LuaManualMember.Extend(l, "GameObject",
        ("CreateEmptyKelmot", CreateEmptyKelmot),
        ("FindChildKelmot", FindChildKelmot),
        ("SetParentKelmot", SetParentKelmot),
        ("GetParentKelmot", GetParentKelmot),
        ("InstantiateKelmot", InstantiateKelmot),
        ("SetActiveWithCallback", SetActiveWithCallback),
        ("GetStringLayer", GetStringLayer),
        ("SetStringLayer", SetStringLayer),
        ("GetIndexInParentChilds", GetIndexInParentChilds),
        ("GetChildCount", GetChildCount),
        ("ContainChild", ContainChild),
        ("GetComponent", GetComponent),
        ("GetComponentInChildren", GetComponentInChildren),
        ("GetComponentInParent", GetComponentInParent),
        ("GetComponents", GetComponents),
        ("GetComponentsInChildren", GetComponentsInChildren),
        ("GetComponentsInParent", GetComponentsInParent));

    /// <summary>CreateEmptyKelmot([parent [, keepWorld [, name]]]): the new object, placed before anything is created.</summary>
    public static int CreateEmptyKelmot(IntPtr l) => LuaManualMember.CallStatic(l, 1, 4, l =>
    {
        // The height counts index 1, which is not read here. Options are positional: a height of 3
        // means parent and keepWorld were given and the name stays null, so a name can be passed
        // only together with both others.
        int n = Platform.Lua.LuaNative.lua_gettop(l);
        GameObject? parent = null;
        bool keepWorld = true;
        string? name = null;
        if (n >= 2)
        {
            checkType(l, 2, out parent);
            if (parent == null)
                throw new LuaException("CreateEmptyKelmot: the parent is missing");
        }
        if (n >= 3)
            checkType(l, 3, out keepWorld);
        if (n == 4)
            checkType(l, 4, out name);
        // Every argument has been read and checked by now, so a failure above leaves no stray
        // object in the scene.
        var go = name == null ? new GameObject() : new GameObject(name);
        if (parent != null)
            go.transform.SetParent(parent.transform, keepWorld);
        pushValue(l, go);
        return 1;
    });

    public static int FindChildKelmot(IntPtr l) => Member(l, "FindChildKelmot", 2, 2, (l, self) =>
    {
        checkType(l, 2, out string path);
        // A path that matches nothing pushes null instead of throwing, unlike GetParentKelmot,
        // where a missing parent is a failure.
        pushValue(l, self.transform.Find(path)?.gameObject);
        return 1;
    });

    public static int SetParentKelmot(IntPtr l) => Member(l, "SetParentKelmot", 2, 3, (l, self) =>
    {
        checkType(l, 2, out GameObject? parent);
        bool keepWorld = true;
        if (Platform.Lua.LuaNative.lua_gettop(l) == 3)
            checkType(l, 3, out keepWorld);
        // A null parent is refused before the transform is touched, so this member cannot be used
        // to detach an object to the root.
        if (parent == null)
            throw new LuaException("SetParentKelmot: the parent is missing");
        self.transform.SetParent(parent.transform, keepWorld);
        return 1;
    });

    public static int GetParentKelmot(IntPtr l) => Member(l, "GetParentKelmot", 1, 1, (l, self) =>
    {
        Transform parent = self.transform.parent ?? throw new LuaException("GetParentKelmot: " + self.name + " has no parent");
        pushValue(l, parent.gameObject);
        return 1;
    });

    /// <summary>InstantiateKelmot(template [, parent]): the copy.</summary>
    public static int InstantiateKelmot(IntPtr l) => LuaManualMember.CallStatic(l, 2, 3, l =>
    {
        checkType(l, 2, out GameObject? template);
        if (template == null)
            throw new LuaException("InstantiateKelmot: the template is missing");
        GameObject copy;
        // The stack height decides, not the value: a third argument that is present but null fails
        // instead of producing a copy without a parent.
        if (Platform.Lua.LuaNative.lua_gettop(l) == 3)
        {
            checkType(l, 3, out GameObject? parent);
            if (parent == null)
                throw new LuaException("InstantiateKelmot: the parent is missing");
            copy = Engine.Object.Instantiate(template, parent.transform);
        }
        else
        {
            copy = Engine.Object.Instantiate(template);
        }
        pushValue(l, copy);
        return 1;
    });

    /// <summary>SetActiveWithCallback(active, f): a live object is shown or hidden; for a destroyed one f is called instead.</summary>
    public static int SetActiveWithCallback(IntPtr l) => LuaManualMember.CallStatic(l, 3, 3, l =>
    {
        // The receiver is fetched here because a destroyed one must still reach the body. The
        // comparison with null below is the engine's own, which also holds for a destroyed object
        // whose C# reference still exists.
        var self = (GameObject)checkSelf(l);
        checkType(l, 2, out bool active);
        checkType(l, 3, out LuaDelegate? f);
        if (self != null)
        {
            self.SetActive(active);
            return 1;
        }
        // The listener calls f without arguments, does nothing when f is null, and puts the stack
        // back to its earlier height.
        new LuaUIListener(f).Call();
        return 1;
    });

    public static int GetStringLayer(IntPtr l) => Member(l, "GetStringLayer", 1, 1, (l, self) =>
    {
        pushValue(l, LayerMask.LayerToName(self.layer));
        return 1;
    });

    /// <summary>SetStringLayer(name, recursive): a name that is no layer changes nothing and gives nothing.</summary>
    public static int SetStringLayer(IntPtr l) => Member(l, "SetStringLayer", 3, 3, (l, self) =>
    {
        checkType(l, 2, out string name);
        checkType(l, 3, out bool recursive);
        int layer = LayerMask.NameToLayer(name);
        // Layers are numbered 0 to 31; an unknown name gives -1 and leaves before anything is
        // assigned.
        if (layer < 0 || layer > 31)
            return 0;
        self.layer = layer;
        // The false argument leaves inactive descendants out, so they keep their old layer. The
        // receiver was set above and therefore changes even when it is inactive itself.
        if (recursive)
            foreach (Transform t in self.GetComponentsInChildren<Transform>(false))
                t.gameObject.layer = layer;
        return 1;
    });

    /// <summary>The index among the parent's active children; 0 when the receiver is not among them, nil for a root.</summary>
    public static int GetIndexInParentChilds(IntPtr l) => Member(l, "GetIndexInParentChilds", 1, 1, (l, self) =>
    {
        Transform? parent = self.transform.parent;
        if (parent == null)
        {
            Platform.Lua.LuaNative.lua_pushnil(l);
            return 1;
        }
        // Counts active siblings ahead of the receiver, from zero. With children A (inactive), B
        // and C, B gives 0 and C gives 1. For A the loop runs to the end with index 2 but found
        // stays false, so the result is 0, the same as for B.
        int index = 0;
        bool found = false;
        for (int i = 0; i < parent.childCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (!child.gameObject.activeSelf)
                continue;
            if (child == self.transform)
            {
                found = true;
                break;
            }
            index++;
        }
        pushValue(l, found ? index : 0);
        return 1;
    });

    public static int GetChildCount(IntPtr l) => Member(l, "GetChildCount", 1, 1, (l, self) =>
    {
        pushValue(l, self.transform.childCount);
        return 1;
    });

    public static int ContainChild(IntPtr l) => Member(l, "ContainChild", 2, 2, (l, self) =>
    {
        checkType(l, 2, out string path);
        // The search is the one FindChildKelmot makes, so this is true when that member would
        // yield an object.
        pushValue(l, self.transform.Find(path) != null);
        return 1;
    });

    public static int GetComponent(IntPtr l) => Lookup(l, "GetComponent", 2, 2, (self, type, _) => self.GetComponent(type));

    public static int GetComponentInChildren(IntPtr l) =>
        Lookup(l, "GetComponentInChildren", 2, 3, (self, type, inactive) => self.GetComponentInChildren(type, inactive));

    public static int GetComponentInParent(IntPtr l) => Lookup(l, "GetComponentInParent", 2, 2, (self, type, _) => self.GetComponentInParent(type));

    public static int GetComponents(IntPtr l) => Lookup(l, "GetComponents", 2, 2, (self, type, _) => self.GetComponents(type));

    public static int GetComponentsInChildren(IntPtr l) =>
        Lookup(l, "GetComponentsInChildren", 2, 3, (self, type, inactive) => self.GetComponentsInChildren(type, inactive));

    /// <summary>
    /// Collects every component on the way up and filters by the run-time type, which also accepts
    /// derived types and interfaces. ToArray is needed because Lookup recognises several results by
    /// their being an Array; a lazy sequence would be pushed as null.
    /// </summary>
    public static int GetComponentsInParent(IntPtr l) =>
        Lookup(l, "GetComponentsInParent", 2, 3, (self, type, inactive) => self.GetComponentsInParent<Component>(inactive).Where(type.IsInstanceOfType).ToArray());

    /// <summary>
    /// A look-up by type name. A name the type table does not hold gives the general object type, which is no
    /// component type: that is a failure (logged, no value), never a search that matches every component.
    /// </summary>
    private static int Lookup(IntPtr l, string member, int min, int max, Func<GameObject, Type, bool, object?> find) =>
        LuaManualMember.Call<GameObject>(l, member, Served, min, max, LuaManualMember.Report.XLog, (l, self) =>
        {
            checkType(l, 2, out string name);
            bool includeInactive = false;
            if (Platform.Lua.LuaNative.lua_gettop(l) == 3)
                checkType(l, 3, out includeInactive);
            Type type = TypeHelper.StringToType(name);
            // Interfaces pass because a component can implement one and be found by it.
            if (!typeof(Component).IsAssignableFrom(type) && !type.IsInterface)
                throw new LuaException(member + ": " + type.FullName + " (from \"" + name + "\") is not a component type");
            object? found = find(self, type, includeInactive);
            // The delegate returns a plain object, so the pushValue overload is picked here. No
            // match from a single search is pushed as null, while an empty array is still pushed
            // as an array.
            if (found is Array array)
                pushValue(l, array);
            else
                pushValue(l, found as Engine.Object);
            return 1;
        });

    /// <summary>
    /// The bounds are stack heights that include the receiver: 2, 2 means exactly one script
    /// argument, and 2, 3 one with an optional second.
    /// </summary>
    private static int Member(IntPtr l, string member, int min, int max, Func<IntPtr, GameObject, int> body) =>
        LuaManualMember.Call(l, member, Served, min, max, LuaManualMember.Report.EngineLog, body);
}
