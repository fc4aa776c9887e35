/*
 * Maps a manifest name to a loaded type, or to null when a part of it cannot be found. Find peels
 * the name from the outside: keyword, then array suffix, then generic arguments, calling itself
 * for the element and argument types; plain names go to FindPlain, which searches the assemblies.
 * The assembly list is fixed at construction, and its order decides which type wins when two
 * assemblies hold the same name.
 */
namespace BindGen;

/// <summary>Finds types by the names the manifest uses: full names (nested types with "."), C# keywords and generic arguments.</summary>
public sealed class TypeResolver
{
    private static readonly Dictionary<string, Type> s_keywords = new()
    {
        ["bool"] = typeof(bool), ["byte"] = typeof(byte), ["sbyte"] = typeof(sbyte), ["char"] = typeof(char),
        ["short"] = typeof(short), ["ushort"] = typeof(ushort), ["int"] = typeof(int), ["uint"] = typeof(uint),
        ["long"] = typeof(long), ["ulong"] = typeof(ulong), ["float"] = typeof(float), ["double"] = typeof(double),
        ["string"] = typeof(string), ["object"] = typeof(object),
    };

    private readonly IReadOnlyList<System.Reflection.Assembly> _assemblies;

    public TypeResolver(IEnumerable<System.Reflection.Assembly> assemblies)
    {
        // The core library goes last, so the given assemblies are searched before it; Distinct
        // drops the second mention when the caller has passed it already.
        _assemblies = assemblies.Append(typeof(object).Assembly).Distinct().ToList();
    }

    /// <summary>The type of a name, or null.</summary>
    public Type? Find(string name)
    {
        name = name.Trim();
        if (s_keywords.TryGetValue(name, out Type? keyword))
            return keyword;
        if (name.EndsWith("[]"))
            return Find(name[..^2])?.MakeArrayType();
        int lt = name.IndexOf('<');
        if (lt >= 0)
        {
            if (!name.EndsWith('>'))
                return null;
            List<string> args = SplitArguments(name[(lt + 1)..^1]);
            // Reflection names generic definitions by arity, so "System.Action<int, bool>" is
            // looked up as "System.Action`2".
            Type? definition = FindPlain(name[..lt] + "`" + args.Count);
            if (definition is null)
                return null;
            var types = new Type[args.Count];
            for (int i = 0; i < args.Count; i++)
            {
                Type? t = Find(args[i]);
                if (t is null)
                    return null;
                types[i] = t;
            }
            return definition.MakeGenericType(types);
        }
        return FindPlain(name);
    }

    /// <summary>A non-generic name; nested types may be written with "." or "+".</summary>
    private Type? FindPlain(string name)
    {
        string candidate = name;
        while (true)
        {
            foreach (var assembly in _assemblies)
            {
                Type? t = assembly.GetType(candidate, false);
                if (t is not null)
                    return t;
            }
            int dot = candidate.LastIndexOf('.');
            if (dot < 0)
                return null;
            // Turns the last dot into a nesting mark and tries again: A.B.C, then A.B+C, then
            // A+B+C, then null. A reading with fewer nested levels therefore wins.
            candidate = candidate[..dot] + "+" + candidate[(dot + 1)..];
        }
    }

    private static List<string> SplitArguments(string text)
    {
        var parts = new List<string>();
        int depth = 0, start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            // Commas inside inner brackets do not split, so "int, System.Action<int, bool>" gives
            // two parts; they keep their blanks, which Find trims.
            if (text[i] == '<') depth++;
            else if (text[i] == '>') depth--;
            else if (text[i] == ',' && depth == 0)
            {
                parts.Add(text[start..i]);
                start = i + 1;
            }
        }
        parts.Add(text[start..]);
        return parts;
    }
}
