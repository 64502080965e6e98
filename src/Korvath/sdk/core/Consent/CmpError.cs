using System.Globalization;
using BrevantSDK.Core.Utilities;

namespace BrevantSDK.Core.Consent;

/// <summary>Why a consent form did not complete normally: the plugin's code plus the platform's own code and message.</summary>
public class CmpError
{
    /// <summary>The plugin's error codes; anything else reads as Unspecified.</summary>
    public enum ErrorCode
    {
        Unspecified = -1,
        IntegrationError = 1,
        FormUnavailable = 2,
        FormNotRequired = 3,
    }

    public ErrorCode Code { get; set; } = ErrorCode.Unspecified;

    public string Message { get; set; } = "";

    public int CmpCode { get; set; } = -1;

    public string CmpMessage { get; set; } = "";

    /// <summary>Reads the error object tolerantly: a missing or invalid member keeps its default.</summary>
    public static CmpError New(IDictionary<string, object?>? errorProps) => new()
    {
        Code = GetCode(Utils.GetIntFromDictionary(errorProps, "code", -1)),
        Message = Utils.GetStringFromDictionary(errorProps, "message", "") ?? "",
        CmpCode = Utils.GetIntFromDictionary(errorProps, "cmpCode", -1),
        CmpMessage = Utils.GetStringFromDictionary(errorProps, "cmpMessage", "") ?? "",
    };

    public static ErrorCode GetCode(int code) => code is >= 1 and <= 3 ? (ErrorCode)code : ErrorCode.Unspecified;

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture, "{0}: {1}, {2}: {3}, {4}: {5}, {6}: {7}",
        "Code", Code, "Message", Message, "CmpCode", CmpCode, "CmpMessage", CmpMessage);
}
