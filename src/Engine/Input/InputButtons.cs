using Newtonsoft.Json.Linq;

namespace Korvath.Engine;

/// <summary>
/// Named buttons ("Fire1", "Jump", "Submit", "Cancel") and the keys behind them, read once per host from the
/// "buttons" section of the engine settings: <c>{ "buttons": { "Jump": ["Space"], "Fire1": "Mouse0" } }</c>.
/// The section adds to or replaces the built-in defaults per name.
/// </summary>
internal static class InputButtons
{
    private static Dictionary<string, KeyCode[]>? _map;
    // One warning per unknown name; keyed by the caller's string, so polling it every frame builds nothing.
    private static readonly HashSet<string> WarnedButtons = new(StringComparer.Ordinal);
    private static readonly HashSet<string> WarnedAxes = new(StringComparer.Ordinal);

    public static bool Any(string name, bool[] flags)
    {
        var map = _map ??= Load();
        if (!map.TryGetValue(name, out var keys))
        {
            if (WarnedButtons.Add(name))
                Log.Warning($"Input: button '{name}' is not defined in the engine settings.");
            return false;
        }
        for (int i = 0; i < keys.Length; i++)
            if (flags[(int)keys[i]])
                return true;
        return false;
    }

    public static void WarnUnknownAxis(string name)
    {
        if (WarnedAxes.Add(name))
            Log.Warning($"Input: axis '{name}' is not defined (only \"Horizontal\" and \"Vertical\").");
    }

    public static void Reset()
    {
        _map = null;
        WarnedButtons.Clear();
        WarnedAxes.Clear();
    }

    private static Dictionary<string, KeyCode[]> Load()
    {
        var map = new Dictionary<string, KeyCode[]>(StringComparer.Ordinal)
        {
            ["Fire1"] = [KeyCode.Mouse0, KeyCode.LeftControl],
            ["Fire2"] = [KeyCode.Mouse1, KeyCode.LeftAlt],
            ["Jump"] = [KeyCode.Space, KeyCode.JoystickButton0],
            ["Submit"] = [KeyCode.Return, KeyCode.JoystickButton0],
            ["Cancel"] = [KeyCode.Escape, KeyCode.JoystickButton1],
        };
        if (EngineSettings.Raw["buttons"] is not JObject section)
            return map;
        foreach (var (name, token) in section)
        {
            var keys = new List<KeyCode>();
            if (token is JArray arr)
            {
                foreach (var t in arr)
                    AddKey(name, t, keys);
            }
            else if (token is not null)
            {
                AddKey(name, token, keys);
            }
            map[name] = [.. keys];
        }
        return map;
    }

    private static void AddKey(string button, JToken token, List<KeyCode> keys)
    {
        if (token.Type == JTokenType.String && Enum.TryParse<KeyCode>((string)token!, ignoreCase: true, out var key)
            && (int)key is > 0 and < Input.KeySlots)
            keys.Add(key);
        else
            Log.Warning($"Input: button '{button}' names an unknown key {token}; ignored.");
    }
}
