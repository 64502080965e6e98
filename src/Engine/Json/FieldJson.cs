using System.Collections;
using System.Globalization;
using System.Text;

namespace Korvath.Engine.Json;

/// <summary>
/// The field-based JSON of data assets and plain records. Writes public and [SerializeField] instance
/// fields (minus [NonSerialized], readonly and const) in declaration order, base class first, no
/// properties, compact. Reads by exact field name, ignores unknown keys, keeps constructor values for
/// missing fields and leaves a field untouched when its JSON value has the wrong type.
/// </summary>
/// <remarks>
/// Supported field types: string, bool, char and the integer types, float, double, decimal, enums (as
/// their number), nested records (classes with a parameterless constructor, structs), List&lt;T&gt; and
/// T[] of those. Written as: null string → "", null record → a fresh instance's values, null list → [].
/// Not written nor read: nullable value types, dictionaries and other collections, interfaces, abstract
/// classes, object, delegates, System structs other than the primitives (DateTime, Guid, …), and engine
/// object references (types deriving from Korvath.Engine.EngineObject; those are resolved by path
/// elsewhere). Floats use the shortest round-trip text, invariant ("0.1"); NaN and infinities are written
/// as the strings "NaN", "Infinity", "-Infinity". Non-ASCII text is written as is (UTF-8 files);
/// quotes, backslashes and control characters are escaped. Records nest at most
/// <see cref="MaxDepth"/> levels deep, which stops self-referencing types from recursing forever.
/// After a record is read, <see cref="IFieldJsonCallbacks.OnAfterRead"/> runs on it (nested records first).
/// </remarks>
public static partial class FieldJson
{
    /// <summary>Deepest record nesting that is written; deeper records are left out.</summary>
    public const int MaxDepth = 10;

    /// <summary>Compact JSON of <paramref name="record"/>'s fields; "" for null.</summary>
    /// <exception cref="ArgumentException">The value is not a record (a primitive, string, collection).</exception>
    public static string ToJson(object? record)
    {
        if (record is null)
            return "";
        TypeShape shape = TypeShape.Of(record.GetType());
        if (shape.Kind != ShapeKind.Record)
            throw new ArgumentException("FieldJson: " + record.GetType().Name + " is not a record with fields.", nameof(record));
        var sb = new StringBuilder(128);
        WriteRecord(sb, shape, record, 0);
        return sb.ToString();
    }

    /// <summary>A new <typeparamref name="T"/> (constructor values) with the fields found in <paramref name="json"/>.</summary>
    /// <exception cref="ArgumentException">The text is not a JSON object, or T is not a record.</exception>
    public static T FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        TypeShape shape = TypeShape.Of(typeof(T));
        if (shape.Kind != ShapeKind.Record)
            throw new ArgumentException("FieldJson: " + typeof(T).Name + " is not a record with fields.", nameof(T));
        var map = ParseObject(json);
        object instance = shape.CreateInstance()
            ?? throw new ArgumentException("FieldJson: " + typeof(T).Name + " has no parameterless constructor.", nameof(T));
        ReadRecord(map, shape, instance);
        return (T)instance;
    }

    /// <summary>Overwrites the fields of <paramref name="record"/> found in <paramref name="json"/>; others keep their values.</summary>
    /// <remarks>A struct passed here is boxed: read the result back through the box, or use <see cref="FromJson{T}"/>.</remarks>
    /// <exception cref="ArgumentException">The text is not a JSON object, or the target is not a record.</exception>
    public static void FromJsonOverwrite(string json, object record)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(record);
        TypeShape shape = TypeShape.Of(record.GetType());
        if (shape.Kind != ShapeKind.Record)
            throw new ArgumentException("FieldJson: " + record.GetType().Name + " is not a record with fields.", nameof(record));
        ReadRecord(ParseObject(json), shape, record);
    }

    private static OrderedDictionary<string, object?> ParseObject(string json)
    {
        if (!JsonParser.TryParse(json, rawNumbers: true, out object? root) || root is not OrderedDictionary<string, object?> map)
            throw new ArgumentException("FieldJson: the text is not a JSON object.", nameof(json));
        return map;
    }

    // ---- writing ----

    private static void WriteRecord(StringBuilder sb, TypeShape shape, object record, int depth)
    {
        sb.Append('{');
        bool first = true;
        FieldSlot[] fields = shape.Fields;
        for (int i = 0; i < fields.Length; i++)
        {
            FieldSlot slot = fields[i];
            if (slot.Shape.Kind == ShapeKind.Record && depth + 1 >= MaxDepth)
                continue;
            if (!first)
                sb.Append(',');
            first = false;
            sb.Append(slot.QuotedName).Append(':');
            WriteValue(sb, slot.Shape, slot.Field.GetValue(record), depth);
        }
        sb.Append('}');
    }

    private static void WriteValue(StringBuilder sb, TypeShape shape, object? value, int depth)
    {
        switch (shape.Kind)
        {
            case ShapeKind.String:
                WriteString(sb, (string?)value ?? "");
                break;
            case ShapeKind.Bool:
                sb.Append((bool)value! ? "true" : "false");
                break;
            case ShapeKind.Char:
                sb.Append(((int)(char)value!).ToString(CultureInfo.InvariantCulture));
                break;
            case ShapeKind.Integer:
            case ShapeKind.Decimal:
                sb.Append(((IFormattable)value!).ToString(null, CultureInfo.InvariantCulture));
                break;
            case ShapeKind.Single:
                WriteFloat(sb, (float)value!);
                break;
            case ShapeKind.Double:
                WriteDouble(sb, (double)value!);
                break;
            case ShapeKind.Enum:
                sb.Append(Convert.ToDecimal(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
                break;
            case ShapeKind.Record:
                WriteRecord(sb, shape, value ?? shape.CreateInstance()!, depth + 1);
                break;
            case ShapeKind.List:
            case ShapeKind.Array:
                sb.Append('[');
                if (value is IList list)
                {
                    TypeShape element = shape.Element!;
                    // Records inside a list count one level deeper, as fields do.
                    bool tooDeep = element.Kind == ShapeKind.Record && depth + 1 >= MaxDepth;
                    for (int i = 0; i < list.Count && !tooDeep; i++)
                    {
                        if (i > 0)
                            sb.Append(',');
                        WriteValue(sb, element, list[i], depth);
                    }
                }
                sb.Append(']');
                break;
        }
    }

    private static void WriteFloat(StringBuilder sb, float f)
    {
        if (float.IsFinite(f))
            sb.Append(f.ToString("R", CultureInfo.InvariantCulture));
        else
            sb.Append(float.IsNaN(f) ? "\"NaN\"" : f > 0 ? "\"Infinity\"" : "\"-Infinity\"");
    }

    private static void WriteDouble(StringBuilder sb, double d)
    {
        if (double.IsFinite(d))
            sb.Append(d.ToString("R", CultureInfo.InvariantCulture));
        else
            sb.Append(double.IsNaN(d) ? "\"NaN\"" : d > 0 ? "\"Infinity\"" : "\"-Infinity\"");
    }

    internal static void WriteString(StringBuilder sb, string s) => JsonText.WriteString(sb, s, asciiOnly: false);

    // ---- reading ----

    private static void ReadRecord(OrderedDictionary<string, object?> map, TypeShape shape, object record)
    {
        FieldSlot[] fields = shape.Fields;
        for (int i = 0; i < fields.Length; i++)
        {
            FieldSlot slot = fields[i];
            if (!map.TryGetValue(slot.Name, out object? json))
                continue;
            object? current = slot.Field.GetValue(record);
            if (TryRead(json, slot.Shape, current, out object? value))
                slot.Field.SetValue(record, value);
        }
        (record as IFieldJsonCallbacks)?.OnAfterRead();
    }

    private static bool TryRead(object? json, TypeShape shape, object? current, out object? value)
    {
        value = null;
        switch (shape.Kind)
        {
            case ShapeKind.String:
                value = json as string;
                return value is not null;
            case ShapeKind.Bool:
                value = json as bool?;
                return value is not null;
            case ShapeKind.Char:
            case ShapeKind.Integer:
            case ShapeKind.Enum:
                return json is RawNumber n && TryInteger(n, shape, out value);
            case ShapeKind.Single:
                if (TryFloatText(json, out string? ft) && float.TryParse(ft, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
                {
                    value = f;
                    return true;
                }
                return false;
            case ShapeKind.Double:
                if (TryFloatText(json, out string? dt) && double.TryParse(dt, NumberStyles.Float, CultureInfo.InvariantCulture, out double d))
                {
                    value = d;
                    return true;
                }
                return false;
            case ShapeKind.Decimal:
                if (json is RawNumber m && decimal.TryParse(m.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal dec))
                {
                    value = dec;
                    return true;
                }
                return false;
            case ShapeKind.Record:
                if (json is not OrderedDictionary<string, object?> map)
                    return false;
                object? target = current ?? shape.CreateInstance();
                if (target is null)
                    return false;
                ReadRecord(map, shape, target);
                value = target;
                return true;
            case ShapeKind.List:
            case ShapeKind.Array:
                return json is List<object?> items && TryReadList(items, shape, out value);
            default:
                return false;
        }
    }

    private static bool TryFloatText(object? json, out string? text)
    {
        text = json switch
        {
            RawNumber n => n.Text,
            "NaN" or "Infinity" or "-Infinity" => (string)json,
            _ => null,
        };
        return text is not null;
    }

    private static bool TryReadList(List<object?> items, TypeShape shape, out object? value)
    {
        TypeShape element = shape.Element!;
        IList list = shape.Kind == ShapeKind.Array
            ? Array.CreateInstance(element.Type, items.Count)
            : RuntimeLists.Create(shape.Type, items.Count)!;
        for (int i = 0; i < items.Count; i++)
        {
            // A mistyped element becomes the element type's empty value rather than dropping the list.
            if (!TryRead(items[i], element, null, out object? item))
                item = element.EmptyValue();
            if (shape.Kind == ShapeKind.Array)
                list[i] = item;
            else
                list.Add(item);
        }
        value = list;
        return true;
    }

    private static bool TryInteger(RawNumber n, TypeShape shape, out object? value)
    {
        value = null;
        Type type = shape.Kind == ShapeKind.Enum ? Enum.GetUnderlyingType(shape.Type) : shape.Type;
        decimal number;
        if (n.Integral)
        {
            if (!decimal.TryParse(n.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number))
                return false;
        }
        else
        {
            // 3.0 or 1e3 are accepted for integer fields; 2.5 is a type mismatch.
            if (!double.TryParse(n.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)
                || d != Math.Floor(d) || Math.Abs(d) > 1.8e19)
                return false;
            number = (decimal)d;
        }

        object? converted = type == typeof(char)
            ? (number is >= char.MinValue and <= char.MaxValue ? (char)(ushort)number : null)
            : InRange(number, type) ? Convert.ChangeType(number, type, CultureInfo.InvariantCulture) : null;
        if (converted is null)
            return false;
        value = shape.Kind == ShapeKind.Enum ? Enum.ToObject(shape.Type, converted) : converted;
        return true;
    }

    private static bool InRange(decimal n, Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.SByte => n is >= sbyte.MinValue and <= sbyte.MaxValue,
        TypeCode.Byte => n is >= byte.MinValue and <= byte.MaxValue,
        TypeCode.Int16 => n is >= short.MinValue and <= short.MaxValue,
        TypeCode.UInt16 => n is >= ushort.MinValue and <= ushort.MaxValue,
        TypeCode.Int32 => n is >= int.MinValue and <= int.MaxValue,
        TypeCode.UInt32 => n is >= uint.MinValue and <= uint.MaxValue,
        TypeCode.Int64 => n is >= long.MinValue and <= long.MaxValue,
        TypeCode.UInt64 => n is >= ulong.MinValue and <= ulong.MaxValue,
        _ => false,
    };
}
