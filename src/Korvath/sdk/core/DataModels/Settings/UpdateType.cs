namespace BrevantSDK.Core.DataModels.Settings;

/// <summary>How strongly the backend asks for an app update.</summary>
public enum UpdateType
{
    Optional = 0,
    Soft = 1,
    Hard = 2,
}
