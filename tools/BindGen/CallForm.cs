using System.Reflection;

namespace BindGen;

/// <summary>One way to call a member from Lua: the member, how many of its parameters are given, and the Lua argument count.</summary>
public sealed class CallForm
{
    public enum FormKind { Method, Getter, Setter }

    public required string LuaName { get; init; }
    public required FormKind Kind { get; init; }
    public required MemberInfo Member { get; init; }
    public required bool IsStatic { get; init; }

    /// <summary>Parameters passed (optional parameters after these take their defaults).</summary>
    public int Given { get; init; }

    /// <summary>Whether optional parameters were left out.</summary>
    public bool Trimmed { get; init; }

    /// <summary>Values on the Lua stack: the receiver (or class table) and the arguments.</summary>
    public int ArgCount => Kind switch
    {
        FormKind.Getter => 1,
        FormKind.Setter => 2,
        _ => Given + 1,
    };

    public string Describe() => Member switch
    {
        MethodInfo m => m.Name + "(" + string.Join(", ", m.GetParameters().Take(Given).Select(p => CsNames.ShortName(p.ParameterType))) + ")",
        PropertyInfo p => (Kind == FormKind.Getter ? "get " : "set ") + p.Name,
        _ => Member.Name,
    };
}
