using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Korvath.Engine.Persistence;

/// <summary>
/// Member rules of save files: public instance fields and [SerializeField] fields of every class in the
/// hierarchy (base first), minus [NonSerialized] and [JsonIgnore]; names as declared unless
/// [JsonProperty] says otherwise; properties never. Private fields are read and written through reflection.
/// </summary>
internal sealed class SaveContractResolver : DefaultContractResolver
{
    internal static readonly SaveContractResolver Instance = new();

    protected override List<MemberInfo> GetSerializableMembers(Type objectType)
    {
        var chain = new List<Type>();
        for (Type? t = objectType; t is not null && t != typeof(object); t = t.BaseType)
            chain.Add(t);

        var members = new List<MemberInfo>();
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            FieldInfo[] fields = chain[i].GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            for (int f = 0; f < fields.Length; f++)
            {
                FieldInfo field = fields[f];
                if (field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                    continue;
                if (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute), inherit: true))
                    members.Add(field);
            }
        }
        return members;
    }

    protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
    {
        JsonProperty property = base.CreateProperty(member, memberSerialization);
        if (member is FieldInfo field && !field.IsInitOnly)
        {
            property.Readable = true;
            property.Writable = true;
        }
        return property;
    }
}
