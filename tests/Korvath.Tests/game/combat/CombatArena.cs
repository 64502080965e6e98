using _Game.Scripts.Scripts_Korvath;
using Korvath.Content.Prefabs;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.combat;

/// <summary>
/// A flat walkable square with a ground collider, the movement joystick and the fighter prefabs: the player and
/// enemies are instantiated as a camp spawner would create them.
/// </summary>
internal sealed class CombatArena : IDisposable
{
    public const float Half = 30f;

    /// <param name="dataDirectory">Where saves go; a fresh folder of the host's when none is given.</param>
    public CombatArena(int seed = 1, string? dataDirectory = null)
    {
        Host = EngineHost.Create(new EngineOptions { Seed = seed, DataDirectory = dataDirectory });
        CharacterPrefabs.Register();
        var nav = new NavBuilder();
        var ground = new Bounds();
        ground.SetMinMax(new Vector3(-Half, 0f, -Half), new Vector3(Half, 0f, Half));
        nav.AddArea(ground);
        nav.Build();
        var floor = new GameObject("Floor").AddComponent<BoxCollider>();
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.size = new Vector3(2f * Half, 1f, 2f * Half);
        Joystick = new GameObject("Stick").AddComponent<OnScreenJoystick>();
        Joystick.deadZone = 0f;
        InputManager.Instance!.joystick = Joystick;
    }

    public EngineHost Host { get; }

    public OnScreenJoystick Joystick { get; }

    public Player SpawnPlayer(Vector3 at)
    {
        GameObject go = EngineObject.Instantiate(Prefabs.Get(CharacterPrefabs.PlayerPath)!, at, Quaternion.Identity);
        Player player = go.GetComponent<Player>()!;
        MiniGameManager.Instance!.playerRef = player;
        return player;
    }

    /// <summary>An enemy of <paramref name="kind"/> (Grunt, Brute, Boss) at <paramref name="at"/>, initialised at <paramref name="level"/>.</summary>
    public Enemy SpawnEnemy(string kind, Vector3 at, int level = 0)
    {
        GameObject go = EngineObject.Instantiate(Prefabs.Get(CharacterPrefabs.KindPath(kind))!, at, Quaternion.Identity);
        Enemy enemy = go.GetComponent<Enemy>()!;
        enemy.InitEnemy(level);
        return enemy;
    }

    public DummyEnemy SpawnDummy(Vector3 at) =>
        EngineObject.Instantiate(Prefabs.Get(CharacterPrefabs.KindPath("Dummy"))!, at, Quaternion.Identity).GetComponent<DummyEnemy>()!;

    public void Dispose() => Host.Dispose();
}
