namespace OlvoStudio.Attributes;

/// <summary>Marks a text field or property as holding an object tag.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TagAttribute : Attribute;
