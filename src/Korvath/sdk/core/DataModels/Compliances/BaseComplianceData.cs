namespace BrevantSDK.Core.DataModels.Compliances;

/// <summary>One compliance notice (terms of service or "blocked") as the backend sends it.</summary>
public class BaseComplianceData
{
    public bool isRequired;
    public string title = "";
    public string content = "";
    public string privacyPolicyText = "";
    public string privacyPolicyUrl = "";
    public string termsOfServiceText = "";
    public string termsOfServiceUrl = "";
    public string textActionButton = "";
}
