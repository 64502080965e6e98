/*
 * Holds the platform words as compile-time constants; BasePayload's constructor puts Android into
 * each payload it creates.
 */
namespace BrevantSDK.Core.DataModels;

/// <summary>The platform words payloads carry.</summary>
public static class Platform
{
    public const string Android = "android";
    public const string Ios = "ios";
    public const string Webgl = "webgl";
    public const string Editor = "editor";
    public const string Unsupported = "unsupported";
}
