using Korvath.Services.Common;

namespace Korvath.Services.Firebase;

/// <summary>Desktop stand-in of crash reporting: only the user id is kept (in the Firebase log).</summary>
public static class Crashlytics
{
    public static void SetUserId(string? id) => ServiceLog.Append("firebase", new { kind = "crash_user_id", value = id });
}
