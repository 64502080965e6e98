using System.Text;
using Korvath.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korvath.Services.Common;

/// <summary>
/// Append-only JSON-lines log of what a stand-in service "sent off the device" (events, user properties,
/// attribution reports), one file per service under "&lt;data&gt;/logs/". People and tests read these files.
/// </summary>
public static class ServiceLog
{
    private static readonly object Gate = new();

    /// <summary>Path of the log of <paramref name="service"/>, e.g. "&lt;data&gt;/logs/firebase.jsonl".</summary>
    public static string PathOf(string service) =>
        Path.Combine(Application.persistentDataPath, "logs", service + ".jsonl");

    /// <summary>Appends one record (serialised compactly) to the service's log. Never throws.</summary>
    public static void Append(string service, object record)
    {
        if (string.IsNullOrEmpty(Application.persistentDataPath))
            return;
        string line;
        try
        {
            line = JsonConvert.SerializeObject(record, Formatting.None, new JsonSerializerSettings
            {
                NullValueHandling = NullValueHandling.Include,
                DateFormatHandling = DateFormatHandling.IsoDateFormat,
            });
        }
        catch (JsonException e)
        {
            Log.Warning($"Services: could not write a {service} log record: {e.Message}");
            return;
        }
        var path = PathOf(service);
        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
            }
            catch (IOException e)
            {
                Log.Warning($"Services: {service} log unwritable: {e.Message}");
            }
            catch (UnauthorizedAccessException e)
            {
                Log.Warning($"Services: {service} log unwritable: {e.Message}");
            }
        }
    }

    /// <summary>Reads every record of a service's log (tests and tools).</summary>
    public static IReadOnlyList<JObject> Read(string service)
    {
        var path = PathOf(service);
        var result = new List<JObject>();
        lock (Gate)
        {
            if (!File.Exists(path))
                return result;
            foreach (var line in File.ReadAllLines(path))
            {
                if (line.Length == 0)
                    continue;
                try
                {
                    result.Add(JObject.Parse(line));
                }
                catch (JsonException)
                {
                    // A line cut by a crash is skipped; the rest of the log stays readable.
                }
            }
        }
        return result;
    }
}
