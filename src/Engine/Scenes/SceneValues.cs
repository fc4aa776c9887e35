/*
 * Converts single values between CLR objects and the JSON of a scene text, in both directions.
 * Read chooses its branch by the declared type of the field, Write by the run-time type of the
 * value, and both call themselves for list items and record fields, with SerializedMembers telling
 * them the element types and members. No state is kept here: object references go through the
 * context, by id to object when reading and by object to id when writing, so those tables must be
 * filled before any reference is converted. A change to the form written for a type needs the
 * matching change in the reading branch, or saved scenes no longer load. Malformed values throw,
 * while a reference to an object that is not there gives null.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// How saved values look in scene files, read and written the same way:
/// numbers and bools as JSON numbers and bools (float infinities and NaN as the strings "Infinity", "-Infinity",
/// "NaN"); strings; enums by name (a number is read too); Vector2/3/4 as arrays of 2/3/4 numbers; Quaternion as
/// [x, y, z, w] (three numbers are read as Euler angles); Color as [r, g, b, a] (three numbers, or "#RRGGBB" /
/// "#RRGGBBAA", are read too); Color32 as four integers; Rect as [x, y, width, height]; Bounds as [center x, y, z,
/// size x, y, z]; Matrix4x4 as its 16 elements column by column; LayerMask as its integer mask; arrays and lists as
/// arrays; serializable classes as objects of their fields; references to objects of the same file as
/// {"ref": id} (a game object, or the first component of the field's type on it) or {"ref": id, "component": n}
/// (the n-th component of the object, 0 being its transform); assets as {"asset": path, "type": class name},
/// resolved through <see cref="SceneLoader.AssetResolver"/>; null as null.
/// </summary>
internal static class SceneValues
{
    /// <summary>
    /// Tests run from exact types to general ones, and the first match wins. The result is boxed
    /// and fits the given type, so callers can store it without converting. Wrongly shaped JSON
    /// throws, either the FormatException raised here or whatever the JSON and conversion calls
    /// raise.
    /// </summary>
    public static object? Read(JsonElement e, Type type, SceneReadContext ctx)
    {
        // Settles null for every type up front: a struct or number gets its zero value, a
        // reference type gets null.
        if (e.ValueKind == JsonValueKind.Null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        // A value that is not a string keeps its JSON text, so 12 is read as "12" and true as
        // "true".
        if (type == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : e.GetRawText();
        // A nonzero number counts as true; a string, array or object gives false and does not
        // throw.
        if (type == typeof(bool)) return e.ValueKind == JsonValueKind.True || (e.ValueKind == JsonValueKind.Number && e.GetDouble() != 0);
        if (type == typeof(float)) return ReadFloat(e);
        // The string branch is there for the infinities and NaN, which ReadFloat knows by name.
        if (type == typeof(double)) return e.ValueKind == JsonValueKind.Number ? e.GetDouble() : (double)ReadFloat(e);
        if (type.IsEnum) return ReadEnum(e, type);
        if (type.IsPrimitive || type == typeof(decimal))
        {
            // A nonempty string gives its first character, and a number is taken as the character
            // code, so 65 gives 'A'. An empty string falls through to GetInt32, which throws.
            if (type == typeof(char)) return e.ValueKind == JsonValueKind.String && e.GetString()!.Length > 0 ? e.GetString()![0] : (char)e.GetInt32();
            // ChangeType rounds to the nearest integer with halves going to the even one, so for
            // an int 2.5 gives 2 and 3.5 gives 4. A number outside the target's range, such as 300
            // for a byte, throws an OverflowException.
            return Convert.ChangeType(e.GetDouble(), type, CultureInfo.InvariantCulture);
        }
        if (type == typeof(Vector2)) { float[] f = Floats(e, 2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { float[] f = Floats(e, 3); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { float[] f = Floats(e, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion))
        {
            float[] f = Floats(e, 3, 4);
            // The array length alone tells the two forms apart, so the numbers must not be padded
            // or cut before this point.
            return f.Length == 3 ? Quaternion.Euler(f[0], f[1], f[2]) : new Quaternion(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Color)) return ReadColor(e);
        if (type == typeof(Color32))
        {
            float[] f = Floats(e, 4);
            // The casts drop fractions, so 127.9 becomes 127.
            return new Color32((byte)f[0], (byte)f[1], (byte)f[2], (byte)f[3]);
        }
        if (type == typeof(Rect)) { float[] f = Floats(e, 4); return new Rect(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Bounds))
        {
            float[] f = Floats(e, 6);
            return new Bounds(new Vector3(f[0], f[1], f[2]), new Vector3(f[3], f[4], f[5]));
        }
        if (type == typeof(Matrix4x4))
        {
            float[] f = Floats(e, 16);
            Matrix4x4 m = default;
            for (int i = 0; i < 16; i++) m[i] = f[i];
            return m;
        }
        if (type == typeof(LayerMask)) return (LayerMask)e.GetInt32();
        if (typeof(Object).IsAssignableFrom(type)) return ReadObject(e, type, ctx);
        Type? element = SerializedMembers.ElementType(type);
        if (element != null) return ReadList(e, type, element, ctx);
        if (SerializedMembers.IsSerializableRecord(type)) return ReadRecord(e, type, ctx);
        throw new FormatException($"values of type {type.Name} cannot be read");
    }

    /// <summary>
    /// The declared type matters only for references, where it decides whether a component needs an
    /// index. Each call must write exactly one JSON value, because callers have already written a
    /// property name or opened an array.
    /// </summary>
    public static void Write(Utf8JsonWriter w, object? value, Type declared, SceneWriteContext ctx)
    {
        switch (value)
        {
            // Pattern matching tests the reference itself and ignores overloaded operators, so a
            // destroyed Object gets past this case and is turned into null by WriteObject.
            case null:
                w.WriteNullValue();
                return;
            case string s:
                w.WriteStringValue(s);
                return;
            case bool b:
                w.WriteBooleanValue(b);
                return;
            case float f:
                WriteFloat(w, f);
                return;
            case double d:
                // The invariant text of a non-finite double is "Infinity", "-Infinity" or "NaN",
                // the same names that ReadFloat compares with.
                if (double.IsFinite(d)) w.WriteNumberValue(d);
                else w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                return;
            case char c:
                w.WriteStringValue(c.ToString());
                return;
            case Enum en:
                string name = en.ToString();
                // ToString gives digits when a value has no name, and an enum name cannot start
                // with a digit or a minus sign. So an unnamed 7 is written as the number 7, while
                // combined flags such as "A, B" stay a string that Enum.Parse reads back.
                if (char.IsDigit(name[0]) || name[0] == '-') w.WriteNumberValue(Convert.ToInt64(en, CultureInfo.InvariantCulture));
                else w.WriteStringValue(name);
                return;
            case Vector2 v2:
                Floats(w, v2.x, v2.y);
                return;
            case Vector3 v3:
                Floats(w, v3.x, v3.y, v3.z);
                return;
            case Vector4 v4:
                Floats(w, v4.x, v4.y, v4.z, v4.w);
                return;
            case Quaternion q:
                Floats(w, q.x, q.y, q.z, q.w);
                return;
            case Color col:
                Floats(w, col.r, col.g, col.b, col.a);
                return;
            case Color32 c32:
                Floats(w, c32.r, c32.g, c32.b, c32.a);
                return;
            case Rect r:
                Floats(w, r.x, r.y, r.width, r.height);
                return;
            case Bounds bo:
                Floats(w, bo.center.x, bo.center.y, bo.center.z, bo.size.x, bo.size.y, bo.size.z);
                return;
            case Matrix4x4 m:
                w.WriteStartArray();
                for (int i = 0; i < 16; i++) WriteFloat(w, m[i]);
                w.WriteEndArray();
                return;
            case LayerMask mask:
                w.WriteNumberValue(mask.value);
                return;
            case Object o:
                WriteObject(w, o, declared, ctx);
                return;
        }
        Type type = value.GetType();
        if (type.IsPrimitive || type == typeof(decimal))
        {
            // Bool, char, float and double were handled above, so integers and decimals arrive
            // here. Decimal holds the full range of long and ulong exactly, which lets one call
            // serve them all.
            w.WriteNumberValue(Convert.ToDecimal(value, CultureInfo.InvariantCulture));
            return;
        }
        Type? element = SerializedMembers.ElementType(type);
        if (element != null && value is IEnumerable items)
        {
            w.WriteStartArray();
            // Items get the element type as their declared type, the same one ReadList passes, so
            // component references are shortened and resolved by the same rule.
            foreach (object? item in items) Write(w, item, element, ctx);
            w.WriteEndArray();
            return;
        }
        if (SerializedMembers.IsSerializableRecord(type))
        {
            w.WriteStartObject();
            foreach (SerializedMember member in SerializedMembers.For(type))
            {
                w.WritePropertyName(member.Name);
                Write(w, member.Get(value), member.Type, ctx);
            }
            w.WriteEndObject();
            return;
        }
        // A type without a format still needs a value here, since a property name without one
        // would break the JSON. Read does not mirror this: for such a type it throws unless the
        // value is null.
        w.WriteNullValue();
    }

    /// <summary>
    /// The three special names must match exactly, case included. Other strings are parsed as
    /// invariant numbers, so "1.5" gives 1.5 and text that is no number throws a FormatException.
    /// </summary>
    private static float ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number) return e.GetSingle();
        if (e.ValueKind == JsonValueKind.String)
        {
            string s = e.GetString()!;
            if (s == "Infinity") return float.PositiveInfinity;
            if (s == "-Infinity") return float.NegativeInfinity;
            if (s == "NaN") return float.NaN;
            return float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        throw new FormatException("a number was expected");
    }

    /// <summary>
    /// JSON has no literals for infinities and NaN, and Utf8JsonWriter throws when given one as a
    /// number, hence the strings.
    /// </summary>
    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsPositiveInfinity(f)) w.WriteStringValue("Infinity");
        else if (float.IsNegativeInfinity(f)) w.WriteStringValue("-Infinity");
        else if (float.IsNaN(f)) w.WriteStringValue("NaN");
        else w.WriteNumberValue(f);
    }

    private static void Floats(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (float f in values) WriteFloat(w, f);
        w.WriteEndArray();
    }

    /// <summary>
    /// Returns exactly as many numbers as the array holds, so callers can index without checks. The
    /// default alternative of -1 can never equal a length, which leaves count as the only one
    /// accepted.
    /// </summary>
    private static float[] Floats(JsonElement e, int count, int alternative = -1)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"an array of {count} numbers was expected");
        int n = e.GetArrayLength();
        if (n != count && n != alternative) throw new FormatException($"an array of {count} numbers was expected, not {n}");
        var result = new float[n];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray()) result[i++] = ReadFloat(item);
        return result;
    }

    private static Color ReadColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            string s = e.GetString()!.TrimStart('#');
            // Both lengths end as one RRGGBBAA number. "#FF8000" parses to 0xFF8000, is shifted to
            // 0xFF8000FF with full alpha, and splits into 255, 128, 0, 255.
            if ((s.Length == 6 || s.Length == 8) && uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            {
                if (s.Length == 6) v = (v << 8) | 0xFF;
                return new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            }
            throw new FormatException($"'{e.GetString()}' is not a colour");
        }
        float[] f = Floats(e, 4, 3);
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    /// <summary>
    /// A number is accepted even if no member has that value, which is what brings back the unnamed
    /// values Write stores as numbers. An unknown name throws an ArgumentException.
    /// </summary>
    private static object ReadEnum(JsonElement e, Type type)
    {
        if (e.ValueKind == JsonValueKind.Number) return Enum.ToObject(type, e.GetInt64());
        return Enum.Parse(type, e.GetString() ?? "", ignoreCase: true);
    }

    private static object ReadList(JsonElement e, Type type, Type element, SceneReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException("an array was expected");
        // Items are gathered first because an array needs its length when it is created.
        var items = new List<object?>();
        foreach (JsonElement item in e.EnumerateArray()) items.Add(Read(item, element, ctx));
        if (type.IsArray)
        {
            Array array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        // Any other list type must have a public parameterless constructor and implement the
        // non-generic IList.
        var list = (IList)Activator.CreateInstance(type)!;
        foreach (object? item in items) list.Add(item);
        return list;
    }

    private static object ReadRecord(JsonElement e, Type type, SceneReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("an object was expected");
        // Fields the text leaves out keep what the constructor gave them, and that constructor may
        // be private.
        object record = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            SerializedMember? member = SerializedMembers.Find(type, p.Name);
            if (member == null)
            {
                // An unknown field only warns, so a scene saved before a field was removed or
                // renamed still loads, without that value.
                Debug.LogWarning($"The {ctx.What}: {type.Name} has no saved field '{p.Name}'.");
                continue;
            }
            member.Set(record, Read(p.Value, member.Type, ctx));
        }
        return record;
    }

    /// <summary>
    /// When both keys are present, "ref" wins over "asset".
    /// </summary>
    private static Object? ReadObject(JsonElement e, Type type, SceneReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("a reference object was expected");
        if (e.TryGetProperty("ref", out JsonElement idElement))
        {
            int id = idElement.GetInt32();
            // The table must already hold the objects of the text, or a reference to one that
            // comes later would be reported as missing.
            if (!ctx.Objects.TryGetValue(id, out GameObject? go))
            {
                Debug.LogWarning($"The {ctx.What} refers to object {id}, which it does not contain.");
                return null;
            }
            Object? target;
            if (e.TryGetProperty("component", out JsonElement index))
            {
                int i = index.GetInt32();
                // An index out of range gives null without a warning: with three components, 0 to
                // 2 are valid and 3 gives null.
                target = i >= 0 && i < go._components.Count ? go._components[i] : null;
            }
            else if (type.IsAssignableFrom(typeof(GameObject)))
            {
                target = go;
            }
            else
            {
                target = go.GetComponent(type);
            }
            // Catches an explicit index that lands on a component of another type, which could not
            // be stored in the field.
            if (target != null && !type.IsInstanceOfType(target))
            {
                Debug.LogWarning($"The {ctx.What}: object {id} has no {type.Name} to refer to.");
                return null;
            }
            return target;
        }
        if (e.TryGetProperty("asset", out JsonElement pathElement))
        {
            string path = pathElement.GetString() ?? "";
            Type assetType = type;
            if (e.TryGetProperty("type", out JsonElement typeElement) && typeElement.ValueKind == JsonValueKind.String)
            {
                Type? named = TypeFinder.Find(typeElement.GetString()!, typeof(Object));
                // The saved name may only narrow the field's type. An unknown or unrelated name is
                // passed over, and the asset is resolved as the field's own type.
                if (named != null && type.IsAssignableFrom(named)) assetType = named;
            }
            return SceneLoader.ResolveAsset(path, assetType, ctx.What);
        }
        throw new FormatException("a reference needs \"ref\" or \"asset\"");
    }

    private static void WriteObject(Utf8JsonWriter w, Object o, Type declared, SceneWriteContext ctx)
    {
        // Comes first so that nothing else is asked of a destroyed object.
        if (o.IsDestroyed)
        {
            w.WriteNullValue();
            return;
        }
        GameObject? go = o switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go != null)
        {
            if (!ctx.Ids.TryGetValue(go, out int id))
            {
                w.WriteNullValue(); // outside the written tree
                return;
            }
            w.WriteStartObject();
            w.WriteNumber("ref", id);
            if (o is Component comp)
            {
                // The index may be left out only if ReadObject would find this same component
                // without it. A field that also accepts a GameObject would get the object itself,
                // and the second of two components of one type would come back as the first, so
                // both cases write the index.
                bool plain = !declared.IsAssignableFrom(typeof(GameObject)) && ReferenceEquals(go.GetComponent(declared), comp);
                if (!plain) w.WriteNumber("component", go._components.IndexOf(comp));
            }
            w.WriteEndObject();
            return;
        }
        w.WriteStartObject();
        w.WriteString("asset", SceneLoader.AssetPathOf(o));
        // Stores the run-time type because the field may be declared with a broader one, which
        // alone would not tell the reader what to resolve.
        w.WriteString("type", TypeFinder.NameOf(o.GetType()));
        w.WriteEndObject();
    }
}
