namespace OlvoStudio.DatabaseSystem;

/// <summary>A database of id texts (designers create them as "NewDatabase" and rename them).</summary>
public sealed class IdDatabase : BaseDatabase<string>;
