using System.Globalization;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using Korvath.Engine;

namespace Korvath.Playthrough;

/// <summary>
/// Takes the checkpoints of a playthrough from the live scene, every <see cref="EverySeconds"/> of game time: the
/// player (position to the millimetre, health), the wallet (every currency), each living enemy (position, health;
/// in a stable order), each door and drop zone (open or not, what is paid), the tutorial's step and the bot's. It
/// only reads. Also writes and reads them as one line each (<c>--checkpoints FILE</c>).
/// </summary>
public static class PlaythroughCheckpoints
{
    /// <summary>Seconds of game time between two checkpoints.</summary>
    public const double EverySeconds = 5.0;

    /// <summary>The checkpoint of the scene as it is now.</summary>
    public static PlaythroughCheckpoint Take(int index, double gameSeconds, long frame, PlaythroughBot bot)
    {
        var world = new PlaythroughWorld();
        PlaythroughCheckpointPart[] parts =
        [
            PlaythroughCheckpointPart.Of("player", Player(world)),
            PlaythroughCheckpointPart.Of("wallet", Wallet()),
            PlaythroughCheckpointPart.Of("enemies", Enemies()),
            PlaythroughCheckpointPart.Of("doors", Doors()),
            PlaythroughCheckpointPart.Of("zones", Zones()),
            PlaythroughCheckpointPart.Of("tutorial", [Tutorial()]),
            PlaythroughCheckpointPart.Of("bot", [bot.Step.Length > 0 ? bot.Step + " (" + bot.Doing + ")" : "not started"]),
        ];
        return PlaythroughCheckpoint.Of(index, gameSeconds, frame, parts);
    }

    public static void Write(string path, IEnumerable<PlaythroughCheckpoint> checkpoints) =>
        File.WriteAllLines(path, checkpoints.Select(c => c.ToLine()));

    public static IReadOnlyList<PlaythroughCheckpoint> Read(string path) =>
        [.. File.ReadLines(path).Where(line => line.Length > 0).Select(PlaythroughCheckpoint.Parse)];

    private static IEnumerable<string> Player(PlaythroughWorld world)
    {
        if (world.Player is not { } player || !player)
            return ["no player"];
        string health = player.characterHealthController is { } hp && hp ? "hp " + hp.health.ToString(CultureInfo.InvariantCulture) : "no health";
        return [Position(player.transform.position), health + (world.PlayerDead ? ", dead" : "")];
    }

    private static IEnumerable<string> Wallet()
    {
        foreach (CurrencyTypes type in PlaythroughWorld.Wallet)
            yield return type + " " + PlaythroughWorld.Balance(type).ToString("0.###", CultureInfo.InvariantCulture);
    }

    private static IEnumerable<string> Enemies()
    {
        var items = new List<string>();
        foreach (Enemy enemy in PlaythroughWorld.Enemies())
            items.Add(Position(enemy.transform.position) + " " + enemy.name.Replace("(Clone)", "", StringComparison.Ordinal) + " hp " + enemy.characterHealthController!.health.ToString(CultureInfo.InvariantCulture));
        // Where each stands comes first, so the order is the same whatever order the scene lists them in.
        items.Sort(StringComparer.Ordinal);
        return [items.Count.ToString(CultureInfo.InvariantCulture) + " living", .. items];
    }

    private static IEnumerable<string> Doors()
    {
        var items = new List<string>();
        foreach (Door door in EngineObject.FindObjectsByType<Door>(true))
        {
            if (!door)
                continue;
            string state = !door.gameObject.activeInHierarchy ? "hidden" : door.isOpened ? "open" : "shut";
            items.Add(door.name + " " + Position(door.transform.position) + " " + state
                + (door.isLocked ? ", locked" : "") + (door.isStaticLocked ? ", shut behind" : "") + (door.lockedPerma ? ", perma" : ""));
        }
        items.Sort(StringComparer.Ordinal);
        return items.Count == 0 ? ["none"] : items;
    }

    private static IEnumerable<string> Zones()
    {
        var items = new List<string>();
        foreach (CurrencyDropZone zone in PlaythroughWorld.Zones())
        {
            if (!zone)
                continue;
            string state = zone.IsUnlocked ? "open"
                : !zone.gameObject.activeInHierarchy ? "hidden"
                : "paid " + PlaythroughWorld.Paid(zone).ToString("0.###", CultureInfo.InvariantCulture);
            items.Add(zone.key + " " + state);
        }
        items.Sort(StringComparer.Ordinal);
        return items.Count == 0 ? ["none"] : items;
    }

    private static string Tutorial() =>
        KorvathTutorial.Current is not { } tutorial || !tutorial ? "none"
        : tutorial.IsTutorialCompleted ? "completed"
        : tutorial.ActiveStep is { } step ? step.ToString() : "between steps";

    /// <summary>A position to the millimetre, as "(x, y, z)" in metres.</summary>
    private static string Position(Vector3 at) =>
        string.Create(CultureInfo.InvariantCulture, $"({Millimetres(at.X) / 1000.0:0.000}, {Millimetres(at.Y) / 1000.0:0.000}, {Millimetres(at.Z) / 1000.0:0.000})");

    private static long Millimetres(float metres) => (long)Math.Round(metres * 1000.0);
}
