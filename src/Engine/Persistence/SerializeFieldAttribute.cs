namespace Korvath.Engine;

/// <summary>
/// Marks a non-public field as stored data: <see cref="Json.FieldJson"/>, save files and data assets
/// write and read it like a public field. Fields marked <see cref="NonSerializedAttribute"/> stay out.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SerializeFieldAttribute : Attribute
{
}
