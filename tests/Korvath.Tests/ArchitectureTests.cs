using System.Reflection;
using NetArchTest.Rules;

namespace Korvath.Tests;

/// <summary>
/// Holds the layers of the game assembly: sdk/core stands on the engine alone, the adapters on the core and the
/// service stand-ins, the framework on the SDK, the game on both. A type belongs to the layer of the folder its
/// source file lives in (read from the
/// sources, so enums, interfaces and field-only classes are placed too), so moving a file moves its type. The few wrong-way arrows the game's design asks for are
/// named below with their reason; any other one fails. Beside the game stands the playthrough bot's project
/// (src/Korvath.Playthrough): it may use the game and the engine, and nothing in either may use it.
/// </summary>
public sealed class ArchitectureTests
{
    private enum Layer
    {
        Root,
        SdkCore,
        Adapters,
        Samples,
        Framework,
        Idle,
        Game,
        Template,
        Content,
    }

    /// <summary>The layers each layer may use besides itself, the engine, the runtime and the third-party libraries.</summary>
    private static readonly Dictionary<Layer, Layer[]> Allowed = new()
    {
        [Layer.SdkCore] = [],
        [Layer.Adapters] = [Layer.SdkCore],
        [Layer.Samples] = [Layer.SdkCore, Layer.Adapters],
        // The idle kit is the framework's own kit; the framework's remote-config parser and floaters speak its items.
        [Layer.Framework] = [Layer.Idle, Layer.SdkCore, Layer.Adapters],
        [Layer.Idle] = [Layer.Framework, Layer.SdkCore, Layer.Adapters],
        [Layer.Game] = [Layer.Framework, Layer.Idle, Layer.SdkCore, Layer.Adapters],
        [Layer.Template] = [Layer.Framework, Layer.SdkCore, Layer.Adapters],
        [Layer.Content] = Enum.GetValues<Layer>(),
        [Layer.Root] = Enum.GetValues<Layer>(),
    };

    /// <summary>Layers allowed to talk to the desktop stand-ins of the outside services directly.</summary>
    private static readonly Layer[] StandInUsers = [Layer.Adapters];

    private const string StandInNamespace = "Korvath.Services";

    /// <summary>
    /// Wrong-way arrows the design asks for: (type, the layer it reaches, why). Keep each one justified; a new
    /// entry needs the same kind of reason.
    /// </summary>
    private static readonly (string Type, string Target, string Why)[] AllowList =
    [
        ("OlvoStudio.Managers.GameManager", "Game", "pause, quality and end-game mode read the game's settings and remote record"),
        ("OlvoStudio.Managers.SoundManager", "Game", "the sound tables live in the game's sound settings asset"),
        ("OlvoStudio.Managers.MusicManager", "Game", "the music list lives in the game's sound settings asset"),
        ("OlvoStudio.Managers.MenuManager", "Template", "the menu manager opens the level template's panels and levels"),
        ("OlvoStudio.Managers.MenuManager", "Game", "the menu manager opens the game's panels"),
        ("OlvoStudio.Managers.Scene.SceneManager", "Game", "the boot registers the game's remote-config record and hands over the purchase settings"),
        ("OlvoStudio.Managers.AnalyticsManager", "Game", "analytics words for the game's currencies and products"),
        ("OlvoStudio.Managers.EventHelper", "Game", "event names for the game's products and managers"),
        ("OlvoStudio.Managers.AdjustEventHelper", "Game", "attribution tokens keyed by the game's events"),
        ("OlvoStudio.Utilities.AppVersionChecker.DefaultPopup", "Game", "the app-updated popup is the game's popup"),
        ("OlvoStudio.Utilities.AppVersionChecker.AppVersionChecker", "Game", "the version table comes from the game's remote record and its updated popup is the game's popup"),
        ("OlvoStudio.Managers.PersistData", "Game", "the player's last weapons are typed with the game's weapon catalogue"),
        ("OlvoStudio.Managers.PersistManager", "Game", "the player's last weapons are typed with the game's weapon catalogue"),
        ("OlvoStudio.Managers.AnalyticsServices", "StandIns", "the analytics gateway talks to the game-analytics and session-recording services itself"),
        ("_Game.Scripts.Scripts_Korvath.Managers.RemoteManager", "StandIns", "raw remote objects are read from the remote-config service by key"),
        ("_Game.Scripts.UI.SettingsPanel", "Game", "the template's settings panel drives the game's sound, music and haptic toggles"),
        ("OlvoStudio.ArcadeIdleSystem.Characters.Character", "Game", "the kit's zone wait is the game settings' character zone wait"),
        ("OlvoStudio.ArcadeIdleSystem.Characters.PlayerBrain", "Game", "the kit player's turn speed is the game settings' third-person turn speed"),
        ("_Game.Scripts.UI.UpgradeButtonsController", "Idle", "in an idle game the template's upgrade buttons spend the idle kit's money"),
    ];

    private static readonly Assembly Game = typeof(KorvathAssembly).Assembly;

    private static readonly Assembly Bot = typeof(Korvath.Playthrough.PlaythroughBot).Assembly;

    private const string BotNamespace = "Korvath.Playthrough";

    /// <summary>The game assembly's types placed in their layers by the source files that declare them.</summary>
    private static readonly Lazy<LayerMap> GameLayers = new(() =>
        LayerMap.Build(Game, Path.Combine(SourceTypes.RepositoryRoot(), "src", "Korvath"), fromSourceOnly: false));

    /// <summary>
    /// The shapes of wrong-way arrows a layer map must see, kept as source under ArchitectureFixtures/ (folders named
    /// as the game's layers) and compiled into this test assembly.
    /// </summary>
    private static readonly Lazy<LayerMap> FixtureLayers = new(() =>
        LayerMap.Build(typeof(ArchitectureTests).Assembly,
            Path.Combine(SourceTypes.RepositoryRoot(), "tests", "Korvath.Tests", "ArchitectureFixtures"), fromSourceOnly: true));

    public static TheoryData<string> Layers()
    {
        var data = new TheoryData<string>();
        foreach (var layer in Allowed.Keys)
        {
            if (layer is not Layer.Content and not Layer.Root)
                data.Add(layer.ToString());
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_layer_uses_only_the_layers_below_it(string layerName)
    {
        var layer = Enum.Parse<Layer>(layerName);
        var wrong = GameLayers.Value.WrongWay(layer, IsAllowed);
        Assert.True(wrong.Count == 0, $"{layer} reaches layers it must not:\n  " + string.Join("\n  ", wrong.Order()));
    }

    /// <summary>
    /// Shapes a check by debug-symbol paths let through, because types with no code of their own (enums,
    /// interfaces, field-only classes) have no path there. Each fixture under ArchitectureFixtures/ holds one.
    /// </summary>
    [Theory]
    [InlineData("Framework", "Korvath.Tests.ArchitectureFixtures.Framework.FrameworkTakesGameEnum -> Game")]
    [InlineData("Template", "Korvath.Tests.ArchitectureFixtures.Template.TemplateHoldsGameInterface`1 -> Game")]
    [InlineData("Framework", "Korvath.Tests.ArchitectureFixtures.Framework.IFrameworkNamesGameClass -> Game")]
    [InlineData("Framework", "Korvath.Tests.ArchitectureFixtures.Framework.FrameworkFieldsOnly -> Game")]
    public void The_layer_check_catches_wrong_way_arrows_of_types_without_code(string layerName, string arrow)
    {
        var wrong = FixtureLayers.Value.WrongWay(Enum.Parse<Layer>(layerName), (_, _) => false);
        Assert.Contains(arrow, wrong);
    }

    [Fact]
    public void The_layer_check_passes_the_fixtures_right_way_arrows()
    {
        var map = FixtureLayers.Value;
        Assert.Empty(map.Unplaced);
        // The game's fixtures use the framework and the template: arrows pointing down are not reported.
        Assert.Empty(map.WrongWay(Layer.Game, (_, _) => false));
        var framework = map.WrongWay(Layer.Framework, (_, _) => false);
        Assert.Equal(3, framework.Count);
        Assert.Single(map.WrongWay(Layer.Template, (_, _) => false));
    }

    [Fact]
    public void Every_allow_list_entry_is_still_needed()
    {
        var map = GameLayers.Value;
        var stale = new List<string>();
        foreach (var (type, target, _) in AllowList)
        {
            var own = new[] { type };
            string[] names = target == "StandIns"
                ? [StandInNamespace]
                : map.MarkersByLayer.GetValueOrDefault(Enum.Parse<Layer>(target), []);
            if (!map.FailingTypes(own, names).Any())
                stale.Add($"{type} -> {target}");
        }
        Assert.True(stale.Count == 0, "Allow-list entries no longer used; remove them:\n  " + string.Join("\n  ", stale));
    }

    /// <summary>Namespaces the design names for code in two layers.</summary>
    private static readonly string[] SharedNamespaces =
    [
        "_Game.Scripts.UI", // the template's panels and the game's settings part share it
        "_Game.Scripts.Play", // the template's runner pieces and the game's stage types share it
    ];

    [Fact]
    public void A_namespace_lives_in_one_layer()
    {
        var layersOf = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var (layer, names) in GameLayers.Value.TypesByLayer)
        {
            foreach (var name in names)
            {
                var ns = NamespaceOf(OuterName(name));
                if (!layersOf.TryGetValue(ns, out var set))
                    layersOf[ns] = set = [];
                set.Add(layer.ToString());
            }
        }
        var straddling = layersOf
            .Where(kv => kv.Value.Count > 1 && !SharedNamespaces.Contains(kv.Key))
            .Select(kv => $"{kv.Key}: {string.Join(", ", kv.Value)}")
            .ToList();
        Assert.True(straddling.Count == 0, "Namespaces spread over layers (move the file or rename its namespace):\n  " + string.Join("\n  ", straddling));
    }

    [Fact]
    public void Every_type_of_the_game_assembly_is_placed_by_its_source_file()
    {
        var map = GameLayers.Value;
        Assert.True(map.Unplaced.Count == 0, "Types of the game assembly with no declaring source file found:\n  " + string.Join("\n  ", map.Unplaced));
        Assert.True(map.Conflicts.Count == 0, "Partial types split over layers:\n  " + string.Join("\n  ", map.Conflicts));
        Assert.True(map.TypesByLayer.Values.Sum(names => names.Length) > 1000, "Too few types placed; is the source tree there?");
    }

    /// <summary>The one writer of the time scale outside the engine: the keyed pause set behind GamePause.</summary>
    [Fact]
    public void Only_the_pause_owner_sets_the_time_scale()
    {
        var writers = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var assembly in new[] { Game, Bot, typeof(Korvath.Services.Common.ServiceLog).Assembly })
        {
            using var module = Mono.Cecil.ModuleDefinition.ReadModule(assembly.Location);
            foreach (var type in module.GetTypes())
            {
                foreach (var method in type.Methods.Where(m => m.HasBody))
                {
                    if (method.Body.Instructions.Any(i => i.Operand is Mono.Cecil.MethodReference { Name: "set_timeScale" } callee
                        && callee.DeclaringType.FullName == typeof(Korvath.Engine.Time).FullName))
                        writers.Add(OuterName(type.FullName));
                }
            }
        }
        Assert.Equal(["OlvoStudio.Managers.PauseKeySet"], writers);
    }

    [Fact]
    public void The_engine_does_not_know_the_game()
    {
        var result = Types.InAssembly(typeof(Korvath.Engine.EngineHost).Assembly)
            .ShouldNot().HaveDependencyOnAny("Korvath.Services", "BrevantSDK", "OlvoStudio", "_Game", BotNamespace)
            .GetResult();
        Assert.True(result.IsSuccessful, "Engine types reach the game: " + string.Join(", ", result.FailingTypes?.Select(t => t.FullName) ?? []));
    }

    [Fact]
    public void The_game_does_not_know_the_playthrough_bot()
    {
        Assert.DoesNotContain(Game.GetReferencedAssemblies(), name => name.Name == Bot.GetName().Name);
        var result = Types.InAssembly(Game).ShouldNot().HaveDependencyOnAny(BotNamespace).GetResult();
        Assert.True(result.IsSuccessful, "Game types reach the bot: " + string.Join(", ", result.FailingTypes?.Select(t => t.FullName) ?? []));
    }

    [Fact]
    public void The_playthrough_bot_plays_the_game_headless_and_never_reaches_the_window()
    {
        // It stands on the game (and so on everything below it); the window and the app stand on it.
        Assert.Contains(Bot.GetReferencedAssemblies(), name => name.Name == Game.GetName().Name);
        var result = Types.InAssembly(Bot)
            .ShouldNot().HaveDependencyOnAny("Korvath.Engine.Desktop", "Raylib_cs", "Korvath.App")
            .GetResult();
        Assert.True(result.IsSuccessful, "Bot types reach the window or the app: " + string.Join(", ", result.FailingTypes?.Select(t => t.FullName) ?? []));
        Assert.All(Bot.GetTypes().Where(t => t.IsPublic), t => Assert.StartsWith(BotNamespace, t.Namespace, StringComparison.Ordinal));
    }

    private static bool IsAllowed(string type, string target) =>
        AllowList.Any(a => a.Target == target && a.Type == OuterName(type));

    private static string OuterName(string fullName)
    {
        var slash = fullName.IndexOf('/');
        return slash < 0 ? fullName : fullName[..slash];
    }

    /// <summary>
    /// An assembly's types in layers. A type's layer is the folder of the source file declaring it (found by
    /// reading the sources, so enums, interfaces and field-only classes are placed too); nested and compiler-made
    /// types (lambdas, iterators, async state machines) carry the dependencies of the code they were made from,
    /// so they join the layer of their outermost type.
    /// </summary>
    private sealed class LayerMap
    {
        private readonly Assembly _assembly;

        private LayerMap(Assembly assembly) => _assembly = assembly;

        public Dictionary<Layer, string[]> TypesByLayer { get; private set; } = [];

        /// <summary>
        /// What to look for when asking whether a type reaches a layer: the layer's namespaces where no other
        /// layer shares them (one look-up each), and the full names of its types in shared namespaces.
        /// </summary>
        public Dictionary<Layer, string[]> MarkersByLayer { get; private set; } = [];

        /// <summary>Types with no declaring source file that the compiler did not make either.</summary>
        public List<string> Unplaced { get; } = [];

        /// <summary>Partial types whose files lie in different layers.</summary>
        public List<string> Conflicts { get; } = [];

        /// <param name="fromSourceOnly">Place only the types declared under the root and ignore the rest of the assembly.</param>
        public static LayerMap Build(Assembly assembly, string sourceRoot, bool fromSourceOnly)
        {
            var map = new LayerMap(assembly);
            var declared = SourceTypes.Scan(sourceRoot);
            var byLayer = new Dictionary<Layer, List<string>>();
            foreach (var type in Types.InAssembly(assembly).GetTypes())
            {
                var outer = OuterName(type.FullName);
                if (!declared.TryGetValue(outer, out var files))
                {
                    if (!fromSourceOnly && !IsCompilerMade(outer, type.SourceFilePath))
                        map.Unplaced.Add(type.FullName);
                    continue;
                }
                var layers = files.Select(LayerOf).Distinct().ToList();
                if (layers.Count > 1)
                {
                    if (type.FullName == outer)
                        map.Conflicts.Add($"{outer}: {string.Join(", ", files)}");
                    continue;
                }
                if (!byLayer.TryGetValue(layers[0], out var list))
                    byLayer[layers[0]] = list = [];
                list.Add(type.FullName);
            }
            map.TypesByLayer = byLayer.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray());
            map.MarkersByLayer = map.LoadMarkers();
            return map;
        }

        /// <summary>Each type of the layer that reaches a layer it may not, as "type -> layer".</summary>
        public List<string> WrongWay(Layer layer, Func<string, string, bool> isAllowed)
        {
            var wrong = new List<string>();
            var own = TypesByLayer.GetValueOrDefault(layer, []);
            if (own.Length == 0)
                return wrong;
            foreach (var (target, names) in MarkersByLayer)
            {
                if (target == layer || Allowed[layer].Contains(target) || names.Length == 0)
                    continue;
                foreach (var failing in FailingTypes(own, names))
                {
                    if (!isAllowed(failing, target.ToString()))
                        wrong.Add($"{failing} -> {target}");
                }
            }
            if (!StandInUsers.Contains(layer))
            {
                foreach (var failing in FailingTypes(own, [StandInNamespace]))
                {
                    if (!isAllowed(failing, "StandIns"))
                        wrong.Add($"{failing} -> stand-ins ({StandInNamespace})");
                }
            }
            return wrong;
        }

        public IEnumerable<string> FailingTypes(string[] own, string[] dependencies)
        {
            var ownNames = own.ToHashSet(StringComparer.Ordinal);
            ownNames.UnionWith(TypesByLayer.Values.SelectMany(names => names).Where(n => ownNames.Contains(OuterName(n))));
            var result = Types.InAssembly(_assembly)
                .That().MeetCustomRule(type => ownNames.Contains(type.FullName))
                .ShouldNot().HaveDependencyOnAny(dependencies)
                .GetResult();
            return result.FailingTypes?.Select(t => OuterName(t.FullName)).Distinct() ?? [];
        }

        /// <summary>
        /// Types the compiler adds (module and anonymous types, embedded attributes) and those generated into obj/
        /// (regex engines, interop stubs) belong to no layer.
        /// </summary>
        private static bool IsCompilerMade(string outer, string? pdbPath) =>
            outer.StartsWith('<')
            || outer.StartsWith("System.", StringComparison.Ordinal)
            || outer.StartsWith("Microsoft.", StringComparison.Ordinal)
            || (pdbPath is not null && pdbPath.Replace('\\', '/').Contains("/obj/", StringComparison.Ordinal));

        private Dictionary<Layer, string[]> LoadMarkers()
        {
            var layersOfNamespace = new Dictionary<string, HashSet<Layer>>();
            foreach (var (layer, names) in TypesByLayer)
            {
                foreach (var name in names)
                {
                    var ns = NamespaceOf(OuterName(name));
                    if (!layersOfNamespace.TryGetValue(ns, out var set))
                        layersOfNamespace[ns] = set = [];
                    set.Add(layer);
                }
            }
            var markers = new Dictionary<Layer, string[]>();
            foreach (var (layer, names) in TypesByLayer)
            {
                var list = new HashSet<string>();
                foreach (var name in names)
                {
                    var ns = NamespaceOf(OuterName(name));
                    // A namespace is a safe marker only when no other layer has types in it or in a namespace
                    // below it, and the design shares none of them.
                    var shared = SharedNamespaces.Contains(ns) || layersOfNamespace.Any(kv => kv.Value.Any(l => l != layer)
                        && (kv.Key == ns || kv.Key.StartsWith(ns + ".", StringComparison.Ordinal)));
                    list.Add(shared || ns.Length == 0 ? OuterName(name) : ns);
                }
                markers[layer] = [.. list];
            }
            return markers;
        }
    }

    private static string NamespaceOf(string fullName)
    {
        var dot = fullName.LastIndexOf('.');
        return dot < 0 ? "" : fullName[..dot];
    }

    /// <summary>The layer of a source file by its path under src/Korvath (or a fixture root laid out the same way).</summary>
    private static Layer LayerOf(string relative)
    {
        return relative switch
        {
            _ when relative.StartsWith("sdk/core/", StringComparison.Ordinal) => Layer.SdkCore,
            _ when relative.StartsWith("sdk/adapters/", StringComparison.Ordinal) => Layer.Adapters,
            _ when relative.StartsWith("sdk/samples/", StringComparison.Ordinal) => Layer.Samples,
            _ when relative.StartsWith("framework/idle/", StringComparison.Ordinal) => Layer.Idle,
            _ when relative.StartsWith("framework/", StringComparison.Ordinal) => Layer.Framework,
            _ when relative.StartsWith("game/template/", StringComparison.Ordinal) => Layer.Template,
            _ when relative.StartsWith("game/", StringComparison.Ordinal) => Layer.Game,
            _ when relative.StartsWith("content/", StringComparison.Ordinal) => Layer.Content,
            _ => Layer.Root,
        };
    }
}
