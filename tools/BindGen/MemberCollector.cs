/*
 * Decides which public members of a type become Lua functions and which overload answers each
 * argument count. Collect works in stages: it gathers methods, then property accessors as GetX and
 * SetX, asking TypeRules whether each can cross; it applies the manifest's exclusions and member
 * list; then Settle thins the forms of each remaining name. Reasons go to the caller's skipped
 * list, while a local table of unbindable names serves the manifest checks.
 */
using System.Reflection;

namespace BindGen;

/// <summary>
/// Gathers the call forms of a class: every public method and property declared on it (members of base classes
/// live in their own tables), or exactly the members the manifest names. Overloads of one Lua name are told apart by
/// argument count; when two forms share a count, a method wins over a property accessor and a form with all its
/// parameters over one that leaves optional ones out; what is still tied fails generation for a framework class
/// and keeps the first declared for an engine class. Everything left out is recorded with its reason.
/// </summary>
public sealed class MemberCollector
{
    private static readonly HashSet<string> s_objectMethods = ["Equals", "GetHashCode", "ToString", "GetType", "Finalize", "MemberwiseClone", "Deconstruct"];
    private static readonly HashSet<Type> s_converted =
    [
        typeof(Engine.Vector2), typeof(Engine.Vector3), typeof(Engine.Vector4), typeof(Engine.Quaternion),
        typeof(Engine.Color), typeof(Engine.Rect),
    ];

    private readonly TypeRules _rules;

    public MemberCollector(TypeRules rules)
    {
        _rules = rules;
    }

    public List<(string LuaName, List<CallForm> Forms)> Collect(Type type, ManifestEntry entry, bool engine, List<string> skipped)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static;
        // For the types in s_converted only static members are collected; their instance members
        // are passed over without a note in skipped.
        bool staticOnly = s_converted.Contains(type);
        var all = new List<CallForm>();
        var unbindable = new Dictionary<string, string>();

        // Reflection promises no order, so the metadata token fixes one; Settle breaks its last
        // ties by the same token.
        foreach (MethodInfo m in type.GetMethods(flags).OrderBy(m => m.MetadataToken))
        {
            // Special names include property accessors, which the second loop handles, and
            // operators. Nothing passed over here is recorded, so excluding such a name in the
            // manifest fails unless another member carries it.
            if (m.IsSpecialName || s_objectMethods.Contains(m.Name) || m.IsDefined(typeof(ObsoleteAttribute)))
                continue;
            if (staticOnly && !m.IsStatic)
                continue;
            if (!_rules.Bindable(m, out string reason))
            {
                unbindable.TryAdd(m.Name, reason);
                skipped.Add(m.Name + ": " + reason);
                continue;
            }
            ParameterInfo[] ps = m.GetParameters();
            // Only a trailing run of optional parameters can be dropped. F(int a, int b = 0, int c
            // = 0) ends with required at 1 and yields forms with 3, 2 and 1 parameters given, the
            // last two trimmed.
            int required = ps.Length;
            while (required > 0 && ps[required - 1].IsOptional && !ps[required - 1].IsOut)
                required--;
            for (int n = ps.Length; n >= required; n--)
                all.Add(new CallForm { LuaName = m.Name, Kind = CallForm.FormKind.Method, Member = m, IsStatic = m.IsStatic, Given = n, Trimmed = n < ps.Length });
        }

        foreach (PropertyInfo p in type.GetProperties(flags).OrderBy(p => p.MetadataToken))
        {
            if (p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(ObsoleteAttribute)))
                continue;
            MethodInfo? get = p.GetGetMethod();
            MethodInfo? set = p.GetSetMethod();
            // With these flags a property is returned only if it has a public accessor, so get and
            // set are not both null.
            bool isStatic = (get ?? set)!.IsStatic;
            if (staticOnly && !isStatic)
                continue;
            if (get != null)
            {
                if (_rules.Push(p.PropertyType, "x", out string reason) is null)
                {
                    unbindable.TryAdd("Get" + p.Name, reason);
                    skipped.Add("Get" + p.Name + ": " + reason);
                }
                else
                {
                    all.Add(new CallForm { LuaName = "Get" + p.Name, Kind = CallForm.FormKind.Getter, Member = p, IsStatic = isStatic });
                }
            }
            // An instance setter of a struct is left out, also without a note in skipped.
            if (set != null && (isStatic || !type.IsValueType))
            {
                if (_rules.Read(p.PropertyType, 2, "x", out string reason) is null)
                {
                    unbindable.TryAdd("Set" + p.Name, reason);
                    skipped.Add("Set" + p.Name + ": " + reason);
                }
                else
                {
                    all.Add(new CallForm { LuaName = "Set" + p.Name, Kind = CallForm.FormKind.Setter, Member = p, IsStatic = isStatic });
                }
            }
        }

        // A property X and a method GetX land under one name, where Settle chooses between them if
        // their argument counts meet.
        var byName = all.GroupBy(f => f.LuaName).ToDictionary(g => g.Key, g => g.ToList());
        foreach (string name in entry.Exclude)
        {
            // An exclusion removes all overloads of the name. Naming a member that is already
            // unbindable is allowed, but a name that matches nothing fails, which exposes stale
            // manifest lines.
            if (!byName.Remove(name) && !unbindable.ContainsKey(name))
                throw new BindGenException("manifest line " + entry.Line + ": " + type + " has no member " + name + " to exclude");
        }

        IEnumerable<string> names;
        if (entry.Members is not null)
        {
            foreach (string name in entry.Members)
            {
                // Exclusions have already run, so a name both excluded and listed fails here.
                if (byName.ContainsKey(name))
                    continue;
                throw new BindGenException("manifest line " + entry.Line + ": " + type + " has no bindable member " + name
                    + (unbindable.TryGetValue(name, out string? why) ? " (" + why + ")" : ""));
            }
            if (entry.Members.Distinct().Count() != entry.Members.Count)
                throw new BindGenException("manifest line " + entry.Line + ": a member is named twice");
            names = entry.Members;
        }
        else
        {
            names = byName.Keys.OrderBy(n => n, StringComparer.Ordinal);
        }

        var result = new List<(string, List<CallForm>)>();
        // Clashes are settled only for the chosen names, so an excluded or unlisted member cannot
        // fail generation through one.
        foreach (string name in names)
            result.Add((name, Settle(type, name, byName[name], engine, skipped)));
        return result;
    }

    /// <summary>One form per argument count.</summary>
    private static List<CallForm> Settle(Type type, string name, List<CallForm> forms, bool engine, List<string> skipped)
    {
        var kept = new List<CallForm>();
        foreach (var group in forms.GroupBy(f => f.ArgCount).OrderBy(g => g.Key))
        {
            // F(int) beats F(int, int = 0) trimmed to one argument, while the full two-argument
            // form survives in its own group.
            var ranked = group
                .OrderBy(f => f.Kind == CallForm.FormKind.Method ? 0 : 1)
                .ThenBy(f => f.Trimmed ? 1 : 0)
                .ThenBy(f => f.Member.MetadataToken)
                .ToList();
            CallForm first = ranked[0];
            // F(int) and F(string) both count 2 with the receiver and rank alike, so a framework
            // class throws and reports 2 - 1 = 1 argument; an engine class keeps the one with the
            // lower token.
            if (!engine && ranked.Count > 1 && ranked[1].Kind == first.Kind && ranked[1].Trimmed == first.Trimmed)
                throw new BindGenException(type + "." + name + ": " + first.Describe() + " and " + ranked[1].Describe()
                    + " both take " + (group.Key - 1) + " arguments; exclude one in the manifest or rename it");
            kept.Add(first);
            foreach (CallForm dropped in ranked.Skip(1))
                skipped.Add(name + ": " + dropped.Describe() + " shares its argument count with " + first.Describe());
        }
        return kept;
    }
}
