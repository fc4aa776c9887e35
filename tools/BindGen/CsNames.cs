/*
 * Turns reflection types into the C# text that names them in generated source. Of settles keywords
 * and arrays itself and hands other types to AppendPlain, which writes the containing type or
 * namespace first and calls back into Of for generic arguments. The keyword table is the only
 * state, and it is only read.
 */
using System.Text;

namespace BindGen;

/// <summary>C# spellings of types for generated code (always from <c>global::</c>) and the short names of tables.</summary>
public static class CsNames
{
    private static readonly Dictionary<Type, string> s_keywords = new()
    {
        [typeof(bool)] = "bool", [typeof(byte)] = "byte", [typeof(sbyte)] = "sbyte", [typeof(char)] = "char",
        [typeof(short)] = "short", [typeof(ushort)] = "ushort", [typeof(int)] = "int", [typeof(uint)] = "uint",
        [typeof(long)] = "long", [typeof(ulong)] = "ulong", [typeof(float)] = "float", [typeof(double)] = "double",
        [typeof(string)] = "string", [typeof(object)] = "object", [typeof(void)] = "void",
    };

    public static string Of(Type t)
    {
        if (s_keywords.TryGetValue(t, out string? keyword))
            return keyword;
        // Each rank beyond the first adds one comma, so a rank of 2 over int gives "int[,]".
        if (t.IsArray)
            return Of(t.GetElementType()!) + "[" + new string(',', t.GetArrayRank() - 1) + "]";
        var sb = new StringBuilder("global::");
        AppendPlain(sb, t);
        return sb.ToString();
    }

    private static void AppendPlain(StringBuilder sb, Type t)
    {
        if (t.IsNested)
        {
            // Reflection reports a nested type's container as an open definition and puts the
            // container's arguments first in the nested type's list, so the container is closed
            // with that leading slice before it is written.
            AppendPlain(sb, t.DeclaringType!.IsGenericTypeDefinition && t.IsGenericType
                ? t.DeclaringType!.MakeGenericType(t.GetGenericArguments()[..t.DeclaringType!.GetGenericArguments().Length])
                : t.DeclaringType!);
            sb.Append('.');
        }
        else if (!string.IsNullOrEmpty(t.Namespace))
        {
            sb.Append(t.Namespace).Append('.');
        }
        sb.Append(ShortName(t));
        if (t.IsGenericType)
        {
            Type[] args = t.GetGenericArguments();
            // Arguments already written on the container are not repeated: Dictionary<string,
            // int>.Enumerator has 2, its container has 2, so own is 0 and no brackets follow
            // Enumerator.
            int own = t.IsNested ? args.Length - t.DeclaringType!.GetGenericArguments().Length : args.Length;
            if (own > 0)
                sb.Append('<').Append(string.Join(", ", args[^own..].Select(Of))).Append('>');
        }
    }

    /// <summary>The type's name without the generic arity mark.</summary>
    public static string ShortName(Type t)
    {
        string name = t.Name;
        int tick = name.IndexOf('`');
        return tick < 0 ? name : name[..tick];
    }

    /// <summary>A name made safe as part of a C# identifier.</summary>
    public static string Identifier(string text)
    {
        // Different inputs can give one result: "A.B" and "A_B" both become A_B.
        var sb = new StringBuilder();
        foreach (char c in text)
            sb.Append(char.IsLetterOrDigit(c) || c == '_' ? c : '_');
        return sb.ToString();
    }
}
