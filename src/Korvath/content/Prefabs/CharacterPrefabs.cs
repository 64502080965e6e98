using Korvath.Engine;

namespace Korvath.Content.Prefabs;

/// <summary>
/// The fighters as prefabs, for everything that creates them at run time (camp spawners, benches, tests):
/// "Characters/Player" and "Characters/&lt;kind&gt;" for every enemy kind of the cast tuning.
/// </summary>
public static class CharacterPrefabs
{
    public const string PlayerPath = "Characters/Player";

    /// <summary>The prefab path of an enemy kind.</summary>
    public static string KindPath(string kind) => "Characters/" + kind;

    /// <summary>Registers the builders (they run on first use); registering again replaces them.</summary>
    [RuntimeInitialize(RuntimeInitializeLoadType.BeforeSceneLoad, -800)]
    public static void Register()
    {
        Engine.Prefabs.Register(PlayerPath, () => FighterFactory.BuildPlayer(CastTuning.Load()).gameObject);
        CastTuning cast = CastTuning.Load();
        for (int i = 0; i < cast.enemyKinds.Count; i++)
        {
            FighterKind kind = cast.enemyKinds[i];
            Engine.Prefabs.Register(KindPath(kind.name), kind.role == "Dummy"
                ? () => FighterFactory.BuildDummy(kind).gameObject
                : () => FighterFactory.BuildEnemy(kind).gameObject);
        }
    }
}
