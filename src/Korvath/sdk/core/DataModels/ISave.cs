namespace BrevantSDK.Core.DataModels;

/// <summary>A component that keeps one record of its own in a store (the time-based app rating).</summary>
public interface ISave<T>
{
    T PersistData { get; set; }

    void SaveData();

    void LoadData();
}
