namespace OlvoStudio.Attributes;

/// <summary>Marks a field or property as chosen from an id database; <see cref="binder"/> names the database.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DatabaseAttribute(string binder) : Attribute
{
    public readonly string binder = binder;
}
