using System.Reflection;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Korvath.App;

/// <summary>
/// Work the boot's first frames do on the main thread, done once before on workers while the main thread waits for the
/// window system to open the window (a quarter second and more): the JSON contracts of the remote-config record, which
/// the SDK writes out and reads back as its defaults table on the first frame, and the reading side it fills from the
/// fetched values; the engine's scans for start-up hooks and for its own systems (kept by the engine for every host
/// after), the physics world the first host's first step takes, and the behaviour types' callback tables; the field
/// reader's shapes of the cast tuning; the cipher code and the key the first encrypted save needs; and the name look-up
/// of the local game server's listener. All are caches the runtime, the JSON library and the platform's cryptography
/// keep thread-safe, so the main thread later finds them filled: about 100 ms less on the first frame here. Best
/// effort: if any of it fails the boot simply does the work itself.
/// </summary>
/// <remarks>
/// The pieces share nothing, so each has a worker of its own (the name look-up last behind the quickest): one after the
/// other they took longer than the window takes to open (the remote-config contracts alone a third of a second on a
/// busy machine), and the host, made right after the window, then waited for the hook scan behind them.
/// </remarks>
internal static class BootWarmUp
{
    /// <summary>Starts the pieces; the task ends when all have.</summary>
    public static Task Start(IReadOnlyList<Assembly> hookAssemblies) => Task.WhenAll(
        // First what the host needs first: the hooks run as it is made, the behaviour tables at the boot scene's build.
        Run(() =>
        {
            foreach (var asm in hookAssemblies)
            {
                EngineHost.PrepareStartupHooks(asm);
                EngineHost.PrepareBehaviourTypes(asm);
            }
            EngineHost.PrepareEngineSystems();
        }),
        Run(() =>
        {
            // With the SDK's serializer settings: its start-up hook makes them the default only once the host exists,
            // and the contracts are kept per resolver.
            var settings = BrevantFirebase.FirebaseLoader.CreateDefaultJsonSettings();
            string text = JsonConvert.SerializeObject(new KorvathRemoteConfig(), settings);
            WarmRemoteConfigRead(JObject.Parse(text), settings);
        }),
        Run(() =>
        {
            // The level's first tuning read (the cast's, a large record) fills the field reader's shapes.
            _ = Korvath.Content.Prefabs.CastTuning.Load();
            // The first save of the start (the save folder's marker, encrypted) would load the cipher code and derive
            // the key of the save files' password on the window thread.
            Korvath.Engine.Persistence.SaveFiles.WarmUpEncryption(OlvoStudio.SaveFiles.SaveFileSettings.ResolvePassword());
            // Last on this worker, as it may wait on the network (and so hold a pool thread the others need on a
            // machine of few cores): the local game server's listener looks up this machine's name.
            _ = System.Net.Dns.GetHostEntry(string.Empty);
        }));

    // Before any host exists, and it hands the game nothing: only caches fill, so it is no job.
    private static Task Run(Action piece) =>
#pragma warning disable RS0030
        Task.Run(() =>
#pragma warning restore RS0030
        {
            try
            {
                piece();
            }
            catch (Exception e) when (e is JsonException or ArgumentException or ReflectionTypeLoadException or TypeLoadException
                or System.Security.Cryptography.CryptographicException or System.Net.Sockets.SocketException)
            {
                // Nothing is lost: the boot builds these itself, and reports what it cannot.
            }
        });

    /// <summary>
    /// The fetched remote values reach the typed record as a table of texts, written out and read back into the record:
    /// the same round trip on the shipped defaults builds the reading side's contracts.
    /// </summary>
    private static void WarmRemoteConfigRead(JObject defaults, JsonSerializerSettings settings)
    {
        var table = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (JProperty p in defaults.Properties())
            table[p.Name] = TextOf(p.Value);
        try
        {
            _ = JsonConvert.DeserializeObject<KorvathRemoteConfig>(JsonConvert.SerializeObject(table, settings), settings);
            // The members kept as JSON texts are read by a converter through the default settings, which may not be
            // the SDK's yet here: each member type is read once with them directly.
            var contract = (JsonObjectContract)settings.ContractResolver!.ResolveContract(typeof(KorvathRemoteConfig));
            foreach (JsonProperty member in contract.Properties)
                if (member.Converter is BasicConverter && member.PropertyName is { } name && defaults[name] is { } value)
                    _ = JsonConvert.DeserializeObject(TextOf(value) ?? "null", member.PropertyType!, settings);
        }
        catch (JsonException)
        {
            // A default that does not read back from its text: the first fetch builds what is missing.
        }
    }

    private static string? TextOf(JToken value) => value.Type == JTokenType.String ? (string?)value : value.ToString(Formatting.None);
}
