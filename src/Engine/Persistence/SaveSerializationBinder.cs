using Newtonsoft.Json.Serialization;

namespace Korvath.Engine.Persistence;

/// <summary>
/// Admits type names in save files only for the game's own types (namespaces starting with one of
/// <see cref="AllowedNamespacePrefixes"/>), System primitives and the common generic collections, so an
/// edited save cannot make the reader build arbitrary framework types.
/// </summary>
internal sealed class SaveSerializationBinder : ISerializationBinder
{
    internal static readonly SaveSerializationBinder Instance = new();

    internal static readonly string[] AllowedNamespacePrefixes = ["Korvath", "_Game", "OlvoStudio", "BrevantSDK", "BrevantNakama"];

    private static readonly HashSet<Type> AllowedSystemTypes =
    [
        typeof(object), typeof(string), typeof(bool), typeof(char),
        typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint), typeof(long), typeof(ulong),
        typeof(float), typeof(double), typeof(decimal),
        typeof(DateTime), typeof(DateTimeOffset), typeof(TimeSpan), typeof(Guid),
    ];

    private static readonly HashSet<Type> AllowedGenericDefinitions =
    [
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(SortedDictionary<,>), typeof(SortedList<,>),
        typeof(Queue<>), typeof(Stack<>), typeof(LinkedList<>), typeof(KeyValuePair<,>), typeof(Nullable<>),
        typeof(ValueTuple<>), typeof(ValueTuple<,>), typeof(ValueTuple<,,>), typeof(ValueTuple<,,,>),
    ];

    private readonly DefaultSerializationBinder _inner = new();

    public Type BindToType(string? assemblyName, string typeName)
    {
        Type type = _inner.BindToType(assemblyName, typeName);
        if (!IsAllowed(type))
            throw new Newtonsoft.Json.JsonSerializationException("SaveFiles: type '" + typeName + "' is not allowed in a save file.");
        return type;
    }

    /// <summary>Refuses to write a type name the reader would refuse, so no save is written that cannot be loaded.</summary>
    public void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        if (!IsAllowed(serializedType))
            throw new Newtonsoft.Json.JsonSerializationException("SaveFiles: type '" + serializedType.FullName + "' is not allowed in a save file.");
        _inner.BindToName(serializedType, out assemblyName, out typeName);
    }

    internal static bool IsAllowed(Type type)
    {
        if (type.IsArray)
            return IsAllowed(type.GetElementType()!);
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            Type definition = type.GetGenericTypeDefinition();
            if (!AllowedGenericDefinitions.Contains(definition) && !HasAllowedNamespace(definition))
                return false;
            Type[] args = type.GetGenericArguments();
            for (int i = 0; i < args.Length; i++)
            {
                if (!IsAllowed(args[i]))
                    return false;
            }
            return true;
        }
        if (type.IsEnum && HasAllowedNamespace(type))
            return true;
        return AllowedSystemTypes.Contains(type) || HasAllowedNamespace(type);
    }

    private static bool HasAllowedNamespace(Type type)
    {
        // Nested types report their outer type's namespace.
        string? ns = type.Namespace;
        if (ns is null)
            return false;
        for (int i = 0; i < AllowedNamespacePrefixes.Length; i++)
        {
            string prefix = AllowedNamespacePrefixes[i];
            if (ns.StartsWith(prefix, StringComparison.Ordinal))
                return true;
        }
        return false;
    }
}
