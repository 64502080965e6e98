/*
 * Works out, once per type, how the JSON code treats that type, and keeps the result in a static
 * cache. Of takes the lock and calls Get, which classifies the type, caches its shape and then
 * fills in the element or the fields, calling itself for the types they use. ToJson, FromJson and
 * FromJsonOverwrite start from Of and then follow Kind, Element and Fields down the value. Members
 * that cannot be stored are left out of Fields, so neither reading nor writing meets them.
 */
using System.Collections;
using System.Reflection;

namespace Korvath.Engine.Json;

public static partial class FieldJson
{
    internal enum ShapeKind : byte
    {
        Skip,
        String,
        Bool,
        Char,
        Integer,
        Single,
        Double,
        Decimal,
        Enum,
        Record,
        List,
        Array,
    }

    /// <summary>One stored field of a record: its reflection handle, JSON name and value shape.</summary>
    internal sealed record FieldSlot(FieldInfo Field, string Name, string QuotedName, TypeShape Shape);

    /// <summary>How FieldJson treats one type, computed once per type.</summary>
    internal sealed class TypeShape
    {
        private static readonly Dictionary<Type, TypeShape> Cache = [];
        private static readonly object Gate = new();

        private TypeShape(Type type, ShapeKind kind)
        {
            Type = type;
            Kind = kind;
        }

        public Type Type { get; }

        public ShapeKind Kind { get; }

        public TypeShape? Element { get; private set; }

        public FieldSlot[] Fields { get; private set; } = [];

        /// <summary>
        /// Only compared with null, as a sign that a class has a parameterless constructor. Structs
        /// leave it null, so CreateInstance and IsStorable test for value types first.
        /// </summary>
        private ConstructorInfo? Constructor { get; set; }

        public static TypeShape Of(Type type)
        {
            // Held over the whole recursive build, so another thread waits instead of receiving a
            // shape whose Fields are still being built.
            lock (Gate)
                return Get(type);
        }

        /// <summary>A new instance with constructor values, or null when the type cannot be built.</summary>
        public object? CreateInstance()
        {
            if (Type.IsValueType)
                return Activator.CreateInstance(Type);
            // The activator calls the constructor directly; a constructor called through reflection gets a stub
            // emitted and compiled for it on its second call, one per record type of the level's tuning.
            return Constructor is null ? null : Activator.CreateInstance(Type, nonPublic: true);
        }

        /// <summary>What a null or unreadable list element becomes.</summary>
        public object? EmptyValue() => Kind switch
        {
            ShapeKind.String => "",
            ShapeKind.Record => CreateInstance(),
            ShapeKind.List => RuntimeLists.Create(Type, 0),
            ShapeKind.Array => Array.CreateInstance(Element!.Type, 0),
            _ => Type.IsValueType ? Activator.CreateInstance(Type) : null,
        };

        private static TypeShape Get(Type type)
        {
            // May return a shape still being built: for a class Node with a Node field, the inner
            // call gets the same object, whose Fields are assigned once the outer call finishes
            // them.
            if (Cache.TryGetValue(type, out TypeShape? shape))
                return shape;
            shape = new TypeShape(type, Classify(type));
            // Registered before its fields are built so self-referencing records terminate.
            Cache[type] = shape;
            switch (shape.Kind)
            {
                case ShapeKind.Array:
                    shape.Element = Get(type.GetElementType()!);
                    break;
                case ShapeKind.List:
                    shape.Element = Get(type.GetGenericArguments()[0]);
                    break;
                case ShapeKind.Record:
                    // Must be set before BuildFields, since IsStorable looks at it for a field of
                    // the record's own type; otherwise that field would be dropped.
                    shape.Constructor = type.IsValueType ? null : type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                    shape.Fields = BuildFields(type);
                    break;
            }
            return shape;
        }

        private static ShapeKind Classify(Type type)
        {
            if (type == typeof(string))
                return ShapeKind.String;
            // Comes before the type codes because GetTypeCode reports an enum as its underlying
            // type, which would make it an Integer.
            if (type.IsEnum)
                return ShapeKind.Enum;
            switch (Type.GetTypeCode(type))
            {
                case TypeCode.Boolean: return ShapeKind.Bool;
                case TypeCode.Char: return ShapeKind.Char;
                case TypeCode.SByte:
                case TypeCode.Byte:
                case TypeCode.Int16:
                case TypeCode.UInt16:
                case TypeCode.Int32:
                case TypeCode.UInt32:
                case TypeCode.Int64:
                case TypeCode.UInt64: return ShapeKind.Integer;
                case TypeCode.Single: return ShapeKind.Single;
                case TypeCode.Double: return ShapeKind.Double;
                case TypeCode.Decimal: return ShapeKind.Decimal;
            }
            // int[][] passes as an array of arrays; int[,] has rank 2 and is skipped.
            if (type.IsArray)
                return type.GetArrayRank() == 1 ? ShapeKind.Array : ShapeKind.Skip;
            // Must precede the IEnumerable test, which would reject it. A class derived from List
            // does not match here and is skipped below.
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                return ShapeKind.List;
            if (type.IsPointer || type.IsByRef || type.IsInterface || type.IsAbstract || type.IsGenericTypeDefinition
                || type == typeof(object) || typeof(Delegate).IsAssignableFrom(type)
                || typeof(IEnumerable).IsAssignableFrom(type) || Nullable.GetUnderlyingType(type) is not null)
                return ShapeKind.Skip;
            string? ns = type.Namespace;
            // The dot keeps a namespace that merely starts with the letters System from matching;
            // types without a namespace can still be records.
            if (ns is not null && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)))
                return ShapeKind.Skip;
            return ShapeKind.Record;
        }

        private static FieldSlot[] BuildFields(Type type)
        {
            var chain = new List<Type>();
            for (Type? t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
                chain.Add(t);

            var slots = new List<FieldSlot>();
            for (int c = chain.Count - 1; c >= 0; c--)
            {
                // DeclaredOnly at each level finds private fields of base classes, which a query
                // on the derived type omits, without listing inherited ones twice. The chain runs
                // from derived to base, so walking it backwards puts base fields first.
                FieldInfo[] fields = chain[c].GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                // Reflection does not promise declaration order; metadata tokens follow it.
                Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
                for (int i = 0; i < fields.Length; i++)
                {
                    FieldInfo field = fields[i];
                    if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                        continue;
                    // Backing fields of auto-properties are private, so they stay out unless
                    // marked with the attribute.
                    if (!field.IsPublic && !field.IsDefined(typeof(SerializeFieldAttribute), inherit: true))
                        continue;
                    if (IsEngineObject(field.FieldType))
                        continue;
                    TypeShape shape = Get(field.FieldType);
                    if (!IsStorable(shape))
                        continue;
                    // Quoted and escaped once here, so WriteRecord can append the name as it is;
                    // the 2 leaves room for the quotes.
                    var sb = new System.Text.StringBuilder(field.Name.Length + 2);
                    WriteString(sb, field.Name);
                    slots.Add(new FieldSlot(field, field.Name, sb.ToString(), shape));
                }
            }
            return [.. slots];
        }

        /// <summary>Lists and arrays are storable when their elements are.</summary>
        private static bool IsStorable(TypeShape shape)
        {
            if (shape.Kind == ShapeKind.Skip)
                return false;
            // A class record that cannot be built has no "fresh instance" to stand in for null.
            if (shape.Kind == ShapeKind.Record && !shape.Type.IsValueType && shape.Constructor is null)
                return false;
            // A List of int[,] is dropped because its element is Skip. Engine object elements need
            // their own test, since Kind alone does not tell them apart.
            if (shape.Kind is ShapeKind.List or ShapeKind.Array)
            {
                Type element = shape.Element!.Type;
                return !IsEngineObject(element) && IsStorable(shape.Element);
            }
            return true;
        }

        /// <summary>
        /// Engine objects are referenced by path, not embedded; matched by name so this module does not
        /// depend on the object model.
        /// </summary>
        private static bool IsEngineObject(Type type)
        {
            if (type.IsArray)
                type = type.GetElementType()!;
            for (Type? t = type; t is not null; t = t.BaseType)
            {
                // Compares the full name, so renaming or moving that class without changing this
                // text could let engine objects be embedded as records.
                if (t.FullName == "Korvath.Engine.EngineObject")
                    return true;
            }
            return false;
        }
    }
}
