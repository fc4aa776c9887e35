namespace Platform.Lua;

/// <summary>
/// Compares managed functions by delegate equality (same method, same target) and hashes them by method and target.
/// The delegate's own hash code is the same for every delegate of one type that calls a static method, which
/// would put all of them in one bucket.
/// </summary>
internal sealed class DelegateIdentity : IEqualityComparer<LuaCSFunction>
{
    public static readonly DelegateIdentity Instance = new();

    public bool Equals(LuaCSFunction? x, LuaCSFunction? y) => ReferenceEquals(x, y) || (x is not null && x.Equals(y));

    public int GetHashCode(LuaCSFunction fn)
    {
        object? target = fn.Target;
        int method = fn.Method.MethodHandle.GetHashCode();
        return target is null ? method : HashCode.Combine(method, System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(target));
    }
}
