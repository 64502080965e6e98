namespace Korvath.Engine.Json;

/// <summary>Lets a record fix itself up (rebuild lookups, clamp values) after <see cref="FieldJson"/> filled it.</summary>
public interface IFieldJsonCallbacks
{
    /// <summary>Called once the record's fields (and its nested records) have been read.</summary>
    void OnAfterRead();
}
