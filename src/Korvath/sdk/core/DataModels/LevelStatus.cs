namespace BrevantSDK.Core.DataModels;

/// <summary>Status of a progression event.</summary>
public enum LevelStatus
{
    Start = 0,
    Success = 1,
    Fail = 2,
}
