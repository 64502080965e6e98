using BrevantSDK.Core.DataModels.Compliances;
using BrevantSDK.Core.DataModels.Settings;

namespace BrevantSDK.Core.DataModels.ResponsePayloads;

/// <summary>The open request's answer: the backend user id, the country, the app's switches and compliance notices.</summary>
public class OpenResponse
{
    public string brevantId = "";
    public string countryCode = "";

    /// <summary>Null when the reply had no "settings"; a read object starts from all members false, 0 or empty.</summary>
    public AppSettings? settings;

    public ComplianceGroup? compliance;

    /// <summary>The record in use before any reply: empty country, default settings, an empty compliance group.</summary>
    public static OpenResponse New() => new()
    {
        countryCode = "",
        settings = AppSettings.Default(),
        compliance = new ComplianceGroup(),
    };
}
