using BrevantSDK.Core.Utilities;
using Korvath.Engine;
using Korvath.Engine.Json;

namespace BrevantSDK.Core.DataModels.Settings;

/// <summary>An app update the backend announces; <see cref="UpdateType"/> is read from "updateType" ignoring case.</summary>
public class AppUpdate : IFieldJsonCallbacks
{
    [SerializeField]
    private string updateType = "";

    public string appVersion = "";
    public string title = "";
    public string message = "";
    public string imageUrl = "";

    public UpdateType UpdateType { get; set; }

    /// <summary>The raw wire text of the update type.</summary>
    public string UpdateTypeText
    {
        get => updateType;
        set => updateType = value ?? "";
    }

    void IFieldJsonCallbacks.OnAfterRead()
    {
        if (!string.IsNullOrEmpty(updateType))
            UpdateType = updateType.ToEnum<UpdateType>(ignoreCase: true);
    }
}
