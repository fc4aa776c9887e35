namespace Client;

/// <summary>Marks a static method that the Lua library calls back; <see cref="type"/> is the delegate type it stands for.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MonoPInvokeCallbackAttribute : Attribute
{
    public Type type;

    public MonoPInvokeCallbackAttribute(Type t)
    {
        type = t;
    }
}
