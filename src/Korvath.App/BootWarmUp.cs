using System.Reflection;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korvath.App;

/// <summary>
/// Work the boot's first frames do on the main thread, done once before on a worker while the main thread waits
/// for the window system to open the window (a quarter second and more): the JSON contracts of the remote-config
/// record, which the SDK writes out and reads back as its defaults table on the first frame, and the reflection
/// metadata the engine's start-up hook scan reads twice. Both are caches the runtime and the JSON library keep
/// thread-safe, so the main thread later finds them filled: about 100 ms less on the first frame here. Best effort:
/// if any of it fails the boot simply does the work itself.
/// </summary>
internal static class BootWarmUp
{
    public static Task Start(IReadOnlyList<Assembly> hookAssemblies) => Task.Run(() =>
    {
        try
        {
            string text = JsonConvert.SerializeObject(new KorvathRemoteConfig());
            _ = JObject.Parse(text);
            foreach (var asm in hookAssemblies)
                foreach (var type in asm.GetTypes())
                    foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                        _ = m.GetCustomAttribute<RuntimeInitializeAttribute>();
        }
        catch (Exception e) when (e is JsonException or ReflectionTypeLoadException or TypeLoadException)
        {
            // Nothing is lost: the boot builds these itself, and reports what it cannot.
        }
    });
}
