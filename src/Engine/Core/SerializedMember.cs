/*
 * Puts a field or a property behind one Get and Set, so callers need not tell them apart; each
 * constructor fills just one of the two handles.
 */
using System.Reflection;

namespace Engine;

/// <summary>One saved piece of a component's (or serializable class's) state: a field or a marked property.</summary>
internal sealed class SerializedMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public SerializedMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public SerializedMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>
    /// A null _field means the property constructor ran, so _property is set.
    /// </summary>
    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    /// <summary>
    /// A struct target must arrive boxed, and the caller must keep that box, because the write
    /// changes only it.
    /// </summary>
    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}
