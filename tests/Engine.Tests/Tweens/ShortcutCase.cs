namespace Engine.Tests.Tweening;

/// <summary>One engine-type tween shortcut: what it starts on a fresh object, how to read the value, where it goes.</summary>
public sealed record ShortcutCase(string Name, Func<(Tweener Tween, Object Target, Func<float[]> Read)> Start, float[] Half, float[] End)
{
    public override string ToString() => Name;
}
