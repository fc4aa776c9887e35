using System.Reflection;

namespace BindGen;

/// <summary>
/// How a value of each type crosses the border in generated code: the typed read of an argument and the typed push
/// of a result. Null means the type cannot be bound (the member is left out with the reason).
/// </summary>
public sealed class TypeRules
{
    private static readonly HashSet<Type> s_direct =
    [
        typeof(bool), typeof(string), typeof(int), typeof(uint), typeof(short), typeof(ushort), typeof(byte),
        typeof(sbyte), typeof(char), typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(IntPtr),
        typeof(Engine.Vector2), typeof(Engine.Vector3), typeof(Engine.Vector4), typeof(Engine.Quaternion),
        typeof(Engine.Color),
    ];

    private readonly HashSet<Type> _callbacks;

    /// <summary>The framework's base class of every wrapper class (its members are names a wrapper must not take).</summary>
    public required Type WrapperBase { get; init; }

    public TypeRules(IEnumerable<Type> callbacks)
    {
        _callbacks = callbacks.ToHashSet();
    }

    /// <summary>The statement that reads argument <paramref name="slot"/> into a new local <paramref name="local"/>, or why it cannot.</summary>
    public string? Read(Type t, int slot, string local, out string reason)
    {
        reason = "";
        string cs = CsNames.Of(t);
        if (s_direct.Contains(t) || t == typeof(Engine.Rect) || t == typeof(Type))
            return "checkType(l, " + slot + ", out " + cs + " " + local + ");";
        if (t.IsEnum)
            return "checkEnum(l, " + slot + ", out " + cs + " " + local + ");";
        if (typeof(Delegate).IsAssignableFrom(t))
        {
            if (_callbacks.Contains(t))
                return "global::Client.LuaDelegation.checkDelegate(l, " + slot + ", out " + cs + " " + local + ");";
            reason = "callback type " + t + " has no adapter";
            return null;
        }
        if (!Plain(t, out reason))
            return null;
        if (t.IsArray)
        {
            Type e = t.GetElementType()!;
            if (t.GetArrayRank() != 1 || !Plain(e, out reason) || e.IsArray || typeof(Delegate).IsAssignableFrom(e))
            {
                reason = reason.Length > 0 ? reason : "array of " + e;
                return null;
            }
            return "checkArray(l, " + slot + ", out " + cs + " " + local + ");";
        }
        if (t.IsValueType)
            return "checkValueType(l, " + slot + ", out " + cs + " " + local + ");";
        return "checkType(l, " + slot + ", out " + cs + " " + local + ");";
    }

    /// <summary>The statement that pushes <paramref name="expr"/> of type <paramref name="t"/>, or why it cannot.</summary>
    public string? Push(Type t, string expr, out string reason, string state = "l")
    {
        reason = "";
        if (s_direct.Contains(t))
            return "pushValue(" + state + ", " + expr + ");";
        if (t.IsEnum)
            return "pushEnum(" + state + ", " + expr + ");";
        if (!Plain(t, out reason))
            return null;
        if (typeof(Engine.Object).IsAssignableFrom(t))
            return "pushValue(" + state + ", (global::Engine.Object)" + expr + ");";
        if (t.IsArray)
            return "pushValue(" + state + ", (global::System.Array)" + expr + ");";
        if (t.IsValueType)
            return "pushValueType(" + state + ", " + expr + ");";
        return "pushValue(" + state + ", (object)" + expr + ");";
    }

    /// <summary>Whether a type can travel at all: not by reference, not a pointer, no open generics, no stack-only types.</summary>
    private static bool Plain(Type t, out string reason)
    {
        reason = "";
        if (t.IsByRef || t.IsPointer || t.IsFunctionPointer)
            reason = "type " + t + " is a reference or pointer";
        else if (t.ContainsGenericParameters)
            reason = "type " + t + " is open generic";
        else if (t.IsByRefLike)
            reason = "type " + t + " lives on the stack only";
        else if (Nullable.GetUnderlyingType(t) is not null)
            reason = "type " + t + " is nullable";
        else if (t == typeof(void))
            reason = "void";
        else if (!IsVisible(t))
            reason = "type " + t + " is not public";
        else if (t.IsGenericType && !t.IsArray && t.GetGenericArguments().Any(a => !IsVisible(a)))
            reason = "type " + t + " has a hidden argument";
        return reason.Length == 0;
    }

    private static bool IsVisible(Type t)
    {
        if (t.IsArray)
            return IsVisible(t.GetElementType()!);
        if (t.IsGenericParameter)
            return true;
        return t.IsVisible;
    }

    /// <summary>Whether the method's parameters and result can all be bound (the first reason when not).</summary>
    public bool Bindable(MethodBase m, out string reason)
    {
        if (m.IsGenericMethodDefinition || m.ContainsGenericParameters)
        {
            reason = "generic method";
            return false;
        }
        foreach (ParameterInfo p in m.GetParameters())
        {
            if (p.ParameterType.IsByRef)
            {
                if (!p.IsOut)
                {
                    reason = "ref parameter " + p.Name;
                    return false;
                }
                if (Push(p.ParameterType.GetElementType()!, "x", out reason) is null)
                    return false;
                continue;
            }
            if (Read(p.ParameterType, 2, "x", out reason) is null)
                return false;
        }
        if (m is MethodInfo mi && mi.ReturnType != typeof(void) && Push(mi.ReturnType, "x", out reason) is null)
            return false;
        reason = "";
        return true;
    }
}
