/*
 * Binds one animation curve to the component value it drives, so that AnimationPose can handle it
 * as a plain float. Resolve looks up the object, component and member once; the pose keeps the
 * result, a null one too, and resolves again when IsAlive turns false. Read supplies the value
 * below a partly weighted layer and Write stores the blended one. Rotation parts only collect in
 * the caller's quaternion, which the caller assigns once all of them are in.
 */
using System.Reflection;

namespace Engine;

/// <summary>
/// Where one animated value lands on a hierarchy: a component of the object at the curve's path and the part or
/// member it writes. Made by <see cref="Resolve"/>; null when the object, component or member is not there.
/// </summary>
internal sealed class AnimationTarget
{
    private const BindingFlags MemberFlags = BindingFlags.Instance | BindingFlags.Public;

    /// <summary>
    /// For the Member kind exactly one of _property and _field is set; for transform kinds both are
    /// null, so their cases must return before the reflection code.
    /// </summary>
    private readonly PropertyInfo? _property;
    private readonly FieldInfo? _field;

    private AnimationTarget(Component component, AnimationTargetKind kind, int index, PropertyInfo? property, FieldInfo? field, string key)
    {
        Component = component;
        Kind = kind;
        Index = index;
        _property = property;
        _field = field;
        Key = key;
    }

    public Component Component { get; }
    public AnimationTargetKind Kind { get; }

    /// <summary>The vector part (x 0, y 1, z 2, w 3) of a transform value.</summary>
    public int Index { get; }

    /// <summary>Names the written value, the same for every curve that writes it.</summary>
    public string Key { get; }

    public static AnimationTarget? Resolve(Transform root, AnimationClipCurve curve)
    {
        Transform? at = curve.path.Length == 0 ? root : root.Find(curve.path);
        if (at is null || !Object.IsAlive(at)) return null;
        string name = curve.propertyName;
        // Curves with equal keys share one slot in AnimationPose and so blend, for example
        // "Arm|Transform|localScale.x" from two clips.
        string key = curve.path + "|" + curve.type.Name + "|" + name;
        if (curve.type == typeof(Transform))
        {
            // Splits at the last dot: "localPosition.y" gives the kind Position and index 1, while
            // a name without a dot resolves to null.
            int dot = name.LastIndexOf('.');
            if (dot < 0) return null;
            int index = name[(dot + 1)..] switch { "x" => 0, "y" => 1, "z" => 2, "w" => 3, _ => -1 };
            AnimationTargetKind? kind = name[..dot] switch
            {
                "localPosition" => AnimationTargetKind.Position,
                "localRotation" => AnimationTargetKind.Rotation,
                "localEulerAngles" => AnimationTargetKind.EulerAngles,
                "localScale" => AnimationTargetKind.Scale,
                _ => null,
            };
            // Only a quaternion has a w part; index 3 would be out of range for the three-part
            // vectors.
            if (kind == null || index < 0 || (index == 3 && kind != AnimationTargetKind.Rotation)) return null;
            return new AnimationTarget(at, kind.Value, index, null, null, key);
        }
        Component? component = at.gameObject.GetComponent(curve.type);
        if (component is null) return null;
        PropertyInfo? p = curve.type.GetProperty(name, MemberFlags);
        // A property needs both accessors because blending may read the value before writing it;
        // otherwise a field of the same name is tried.
        if (p != null && p.CanRead && p.CanWrite && IsNumeric(p.PropertyType))
            return new AnimationTarget(component, AnimationTargetKind.Member, 0, p, null, key);
        FieldInfo? f = curve.type.GetField(name, MemberFlags);
        if (f != null && !f.IsInitOnly && IsNumeric(f.FieldType))
            return new AnimationTarget(component, AnimationTargetKind.Member, 0, null, f, key);
        return null;
    }

    private static bool IsNumeric(Type t) => t == typeof(float) || t == typeof(int) || t == typeof(double) || t == typeof(bool);

    public bool IsAlive => Object.IsAlive(Component);

    public float Read()
    {
        var t = Component as Transform;
        switch (Kind)
        {
            case AnimationTargetKind.Position: return t!.localPosition[Index];
            case AnimationTargetKind.Scale: return t!.localScale[Index];
            case AnimationTargetKind.EulerAngles: return t!.localEulerAngles[Index];
            case AnimationTargetKind.Rotation: return t!.localRotation[Index];
        }
        object? v = _property != null ? _property.GetValue(Component) : _field!.GetValue(Component);
        return v switch
        {
            float f => f,
            int i => i,
            double d => (float)d,
            bool b => b ? 1f : 0f,
            _ => 0f,
        };
    }

    /// <summary>Writes <paramref name="value"/>; a rotation part goes into <paramref name="rotation"/>, which the caller sets.</summary>
    public void Write(float value, ref Quaternion rotation)
    {
        var t = Component as Transform;
        switch (Kind)
        {
            case AnimationTargetKind.Position:
            {
                // Vector3 is a struct, so the part is changed in a copy and the whole vector
                // assigned back, keeping the other two parts.
                Vector3 v = t!.localPosition;
                v[Index] = value;
                t.localPosition = v;
                return;
            }
            case AnimationTargetKind.Scale:
            {
                Vector3 v = t!.localScale;
                v[Index] = value;
                t.localScale = v;
                return;
            }
            case AnimationTargetKind.EulerAngles:
            {
                Vector3 v = t!.localEulerAngles;
                v[Index] = value;
                t.localEulerAngles = v;
                return;
            }
            case AnimationTargetKind.Rotation:
                rotation[Index] = value;
                return;
        }
        Type type = _property != null ? _property.PropertyType : _field!.FieldType;
        // Boxes the value in the member's own type, since reflection refuses a boxed float for an
        // int or bool. MathF.Round takes halves to the even number (2.5 gives 2, 3.5 gives 4), and
        // a bool turns true only above 0.5.
        object boxed = type == typeof(int) ? (int)MathF.Round(value)
            : type == typeof(double) ? (double)value
            : type == typeof(bool) ? value > 0.5f
            : value;
        if (_property != null) _property.SetValue(Component, boxed);
        else _field!.SetValue(Component, boxed);
    }
}
