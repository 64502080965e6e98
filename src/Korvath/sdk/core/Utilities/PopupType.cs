namespace BrevantSDK.Core.Utilities;

/// <summary>Kinds of native popup; they cross the bridge as upper-case names (LOADING, ERROR, CONTENT).</summary>
public enum PopupType
{
    Loading = 0,
    Error = 1,
    Content = 2,
}
