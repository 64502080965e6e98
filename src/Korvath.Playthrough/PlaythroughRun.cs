using System.Diagnostics;
using System.Globalization;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Services.GameServer;

namespace Korvath.Playthrough;

/// <summary>What a headless playthrough is asked to do.</summary>
public sealed class PlaythroughOptions
{
    /// <summary>The data folder the game saves in (a fresh one for a fresh save); it is kept across the restarts.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Seeds the engine's random and the bot's own choices.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>
    /// Text of the remote values file written into the data folder before the first start; null writes none (with
    /// <see cref="GameServer"/>, a folder without values of its own then gets the values the game ships with).
    /// </summary>
    public string? RemoteValues { get; init; }

    /// <summary>
    /// Plays on the local game server, as the window does when no game-server host is configured: it runs for the
    /// whole road (through the restarts) with its records in the data folder, so the bot's kills score on the board.
    /// </summary>
    public bool GameServer { get; init; } = true;

    /// <summary>Quit and start again on the way: mid-payment, with a part on the ground, and once more early on.</summary>
    public bool Restarts { get; init; } = true;

    /// <summary>Frames at most, over all starts.</summary>
    public int MaxFrames { get; init; } = 2_000_000;

    /// <summary>The fixed frame step, in seconds.</summary>
    public float FrameSeconds { get; init; } = 1f / 60f;

    /// <summary>Seconds of play before the "anywhere" restart.</summary>
    public float EarlyRestartSeconds { get; init; } = 40f;

    /// <summary>Log the player's whereabouts every few seconds.</summary>
    public bool Trace { get; init; }

    /// <summary>Scales every step's budget (a test of a broken road wants the failure soon).</summary>
    public float BudgetScale { get; init; } = 1f;

    /// <summary>Called after each start once the level has settled, before the bot plays (a test breaks the road here).</summary>
    public Action<int>? OnStarted { get; init; }

    /// <summary>Ends the run early (not reached, not stuck) once this holds.</summary>
    public Func<PlaythroughBot, bool>? StopWhen { get; init; }

    /// <summary>
    /// When set, the engine's background work sleeps a random while before each job (drawn from this seed:
    /// <see cref="EngineOptions.BackgroundJitterSeed"/>), as on a busy machine; the road must not change for it.
    /// </summary>
    public int? SlowBackground { get; init; }
}

/// <summary>How a restart went: when, why, and whether the game came back where it was.</summary>
public sealed record PlaythroughRestart(string Kind, string Step, int Frame, string Saw, string? Fault);

/// <summary>The end of a playthrough.</summary>
public sealed class PlaythroughResult
{
    public bool Reached { get; init; }

    /// <summary>The run was ended early by <see cref="PlaythroughOptions.StopWhen"/>.</summary>
    public bool Stopped { get; init; }

    /// <summary>The step the bot was stuck at (or what ended the run), null when the escape was reached.</summary>
    public string? StuckAt { get; init; }

    public double GameSeconds { get; init; }

    /// <summary>Frames of play (from each start's first playable frame on).</summary>
    public long Frames { get; init; }

    /// <summary>Frames the starts took to boot, counted apart (they vary with the services' background work).</summary>
    public long BootFrames { get; init; }

    public double WallSeconds { get; init; }

    public bool TutorialCompleted { get; init; }

    public IReadOnlyList<string> TutorialSteps { get; init; } = [];

    public IReadOnlyList<string> Road { get; init; } = [];

    public IReadOnlyList<PlaythroughRestart> Restarts { get; init; } = [];

    /// <summary>The bot's last trace lines, the newest last (what it saw and did before the end).</summary>
    public IReadOnlyList<string> LastMoments { get; init; } = [];

    /// <summary>The game's state every <see cref="PlaythroughCheckpoints.EverySeconds"/> of game time, over all starts.</summary>
    public IReadOnlyList<PlaythroughCheckpoint> Checkpoints { get; init; } = [];

    /// <summary>The player's score on each board of the local game server at the end (board id to score); empty without one.</summary>
    public IReadOnlyDictionary<string, long> BoardScores { get; init; } = new Dictionary<string, long>();

    /// <summary>The line the app ends with.</summary>
    public string Summary => Reached
        ? string.Create(CultureInfo.InvariantCulture, $"Playthrough: escape reached after {GameSeconds:0} s of game time in {Frames} frames")
        : Stopped
            ? string.Create(CultureInfo.InvariantCulture, $"Playthrough: stopped as asked after {GameSeconds:0} s of game time in {Frames} frames")
            : string.Create(CultureInfo.InvariantCulture, $"Playthrough: stuck at step '{StuckAt}' after {GameSeconds:0} s of game time in {Frames} frames");
}

/// <summary>
/// Plays the whole road headless, as fast as the machine allows: starts the game on the data folder, lets the
/// bot play frame by frame at a fixed step, and quits and starts again on the way (through the game's quit
/// path, so the debounced saves are written), checking after each start that what was on the ground or part
/// paid came back.
/// </summary>
public static class PlaythroughRun
{
    /// <summary>Frames a start may take to reach its first playable frame.</summary>
    public const int BootFrames = 3000;

    /// <summary>Frames after the first playable frame before the bot plays (the level settles, saved zones load).</summary>
    public const int SettleFrames = 30;

    /// <summary>The wall clock the game reads during a playthrough starts here and runs with the frames.</summary>
    public static readonly DateTime ClockStart = new(2026, 1, 5, 9, 0, 0, DateTimeKind.Utc);

    public static PlaythroughResult Run(PlaythroughOptions options)
    {
        var wall = Stopwatch.StartNew();
        var bot = new PlaythroughBot(options.Seed) { Trace = options.Trace, BudgetScale = options.BudgetScale };
        string? remote = options.RemoteValues;
        Task<LocalGameServer?>? server = null;
        if (options.GameServer)
        {
            // The values are in the folder before the server reads which tournament to run.
            string values = Path.Combine(options.DataDirectory, PlaythroughSession.RemoteValuesFile);
            Directory.CreateDirectory(options.DataDirectory);
            if (remote is null && !File.Exists(values) && File.Exists(ShippedValuesPath))
                remote = File.ReadAllText(ShippedValuesPath);
            if (remote is not null)
                File.WriteAllText(values, remote);
            remote = null;
            // The game's clock is virtual here: the server dates what it answers by it, whenever the request arrives.
            server = EmbeddedGameServer.Start(options.DataDirectory, values, followClientClock: true);
        }
        try
        {
            return Play(options, wall, bot, remote, server);
        }
        finally
        {
            server?.GetAwaiter().GetResult()?.Dispose();
        }
    }

    /// <summary>The remote values the game ships with, beside the binaries.</summary>
    public static string ShippedValuesPath => Path.Combine(AppContext.BaseDirectory, "assets", "remote-config.shipped.json");

    private static PlaythroughResult Play(PlaythroughOptions options, Stopwatch wall, PlaythroughBot bot, string? remote, Task<LocalGameServer?>? server)
    {
        int starts = 0;
        bool stopped = false;
        var restarts = new List<PlaythroughRestart>();
        long frames = 0, bootFrames = 0;
        double gameSeconds = 0;
        bool midPaymentDone = !options.Restarts, partDone = !options.Restarts, earlyDone = !options.Restarts;
        Func<string?>? afterRestart = null;
        string? failure = null;
        var checkpoints = new List<PlaythroughCheckpoint>();
        double nextCheckpoint = PlaythroughCheckpoints.EverySeconds;
        // The game's wall clock (cool-downs, ad pacing, daily rewards) runs with the frames from a fixed date, on
        // through the restarts, so a seed gives one road on any day.
        double clockSeconds = 0;

        while (failure is null)
        {
            using var session = new PlaythroughSession(options.DataDirectory, options.Seed, remote, options.SlowBackground, ClockStart.AddSeconds(clockSeconds));
            remote = null;
            int boot = 0;
            // The boot's frames (it waits for the services' first answers) are counted apart, and the road starts
            // from a fresh seed once the level is up.
            while (!session.Booted && boot++ < BootFrames)
            {
                session.Step(options.FrameSeconds);
                bootFrames++;
            }
            if (!session.Booted)
            {
                failure = "boot (no first playable frame in " + BootFrames + " frames)";
                break;
            }
            Rng.InitState(unchecked(options.Seed * 7919 + starts));
            for (int i = 0; i < SettleFrames; i++)
            {
                session.Step(options.FrameSeconds);
                frames++;
            }
            if (afterRestart is not null)
            {
                string? fault = afterRestart();
                PlaythroughRestart last = restarts[^1];
                restarts[^1] = last with { Fault = fault };
                if (fault is not null)
                {
                    failure = "restart " + last.Kind + ": " + fault;
                    break;
                }
                Log.Info("Playthrough: back after the " + last.Kind + " restart (" + last.Saw + ").");
                afterRestart = null;
            }
            options.OnStarted?.Invoke(starts++);
            bot.Attach(session.Host.Input);

            bool restart = false;
            while (!restart)
            {
                if (frames >= options.MaxFrames)
                {
                    failure = bot.Step + " (out of frames: " + options.MaxFrames + ")";
                    break;
                }
                bot.Tick(options.FrameSeconds);
                session.Step(options.FrameSeconds);
                frames++;
                gameSeconds += Time.deltaTime;
                if (gameSeconds >= nextCheckpoint)
                {
                    checkpoints.Add(PlaythroughCheckpoints.Take(checkpoints.Count, gameSeconds, frames, bot));
                    while (nextCheckpoint <= gameSeconds)
                        nextCheckpoint += PlaythroughCheckpoints.EverySeconds;
                }
                if (bot.Finished)
                    break;
                if (options.StopWhen is { } stop && stop(bot))
                {
                    stopped = true;
                    break;
                }
                if (bot.Stuck is { } stuck)
                {
                    failure = stuck;
                    break;
                }
                if (!midPaymentDone && bot.PayingZone is { } zone && zone && !zone.IsUnlocked && PlaythroughWorld.Paid(zone) > 0.5f)
                {
                    midPaymentDone = restart = true;
                    string key = zone.key;
                    float paid = PlaythroughWorld.Paid(zone);
                    restarts.Add(new PlaythroughRestart("mid-payment", bot.Step, (int)frames, key + " part-paid " + paid.ToString("0.##", CultureInfo.InvariantCulture), null));
                    afterRestart = () => PaidSurvived(key, paid);
                }
                else if (!partDone && PartOnGround() is { } part)
                {
                    partDone = restart = true;
                    restarts.Add(new PlaythroughRestart("part on the ground", bot.Step, (int)frames, part + " lying on the ground", null));
                    afterRestart = () => PartSurvived(part);
                }
                else if (!earlyDone && bot.Clock >= options.EarlyRestartSeconds)
                {
                    earlyDone = restart = true;
                    string step = bot.Step;
                    restarts.Add(new PlaythroughRestart("anywhere", step, (int)frames, "during '" + step + "'", null));
                    afterRestart = () => null;
                }
            }
            if (restart)
            {
                Log.Info("Playthrough: quitting for the " + restarts[^1].Kind + " restart (" + restarts[^1].Saw + ").");
                session.Quit();
                clockSeconds += session.PlayedSeconds;
                continue;
            }
            session.Quit();
            break;
        }

        return new PlaythroughResult
        {
            Reached = failure is null && bot.Finished,
            StuckAt = failure ?? (bot.Finished ? null : stopped ? null : bot.Step),
            Stopped = stopped,
            GameSeconds = gameSeconds,
            Frames = frames,
            BootFrames = bootFrames,
            WallSeconds = wall.Elapsed.TotalSeconds,
            TutorialCompleted = bot.TutorialCompleted,
            TutorialSteps = [.. bot.TutorialSteps],
            Road = [.. bot.Road],
            LastMoments = [.. bot.LastMoments],
            Restarts = restarts,
            Checkpoints = checkpoints,
            BoardScores = PlayerScores(server),
        };
    }

    private static IReadOnlyDictionary<string, long> PlayerScores(Task<LocalGameServer?>? server) =>
        server?.GetAwaiter().GetResult() is { } running ? running.PlayerScores() : new Dictionary<string, long>();

    private static CurrencyTypes? PartOnGround()
    {
        foreach (WorldCurrency pickup in PlaythroughWorld.Pickups())
        {
            if (Array.IndexOf(PlaythroughWorld.Parts, pickup.CurrencyType) >= 0)
                return pickup.CurrencyType;
        }
        return null;
    }

    private static string? PaidSurvived(string key, float paid)
    {
        if (PlaythroughWorld.Zone(key) is not { } zone || !zone)
            return "the zone '" + key + "' is gone";
        if (zone.IsUnlocked)
            return null;
        float now = PlaythroughWorld.Paid(zone);
        return now + 0.01f >= paid
            ? null
            : string.Create(CultureInfo.InvariantCulture, $"the zone '{key}' had {paid:0.##} paid before the quit and {now:0.##} after");
    }

    private static string? PartSurvived(CurrencyTypes part)
    {
        if (PlaythroughWorld.Delivered(part) || PlaythroughWorld.Balance(part) >= 1f)
            return null;
        foreach (WorldCurrency pickup in PlaythroughWorld.Pickups())
        {
            if (pickup.CurrencyType == part)
                return null;
        }
        return "the " + part + " lay on the ground before the quit and is neither there, held nor delivered after";
    }
}
