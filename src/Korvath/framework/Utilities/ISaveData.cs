namespace OlvoStudio.Utilities;

/// <summary>A component that owns one persisted record: its key, and how it writes and reads it.</summary>
public interface ISaveData
{
    string DataKey { get; }

    void SaveData();

    void LoadData();
}
