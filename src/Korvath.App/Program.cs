using System.Diagnostics;
using System.Globalization;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Desktop;
using BootManager = OlvoStudio.Managers.Scene.SceneManager;

namespace Korvath.App;

/// <summary>Entry point: reads the command line and runs the game, from the boot scene on, in the window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Measured from the first line of the process: the player waits for the window as well.
        var sinceStart = Stopwatch.StartNew();
        // The build's own run: the compiled-code profile a first start plays (not for players, so not in the usage).
        if (args is [BootJitProfile.RecordFlag, var profile])
            return BootJitProfile.Record(profile);
        // The developer tools (debug panel, full reset) exist only in a run started with the debug flag.
        args = _Game.Scripts.UI.DeveloperTools.TakeFlag(args);
        if (!PlaythroughCommand.TryTake(args, out var bot, out int seed, out bool trace, out string? checkpoints, out args, out var botError))
        {
            Console.Error.WriteLine(botError);
            Console.Error.Write(DesktopOptions.Usage + PlaythroughCommand.Usage);
            return 1;
        }
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.Write(DesktopOptions.Usage + PlaythroughCommand.Usage);
            return 1;
        }
        if (options.ShowHelp)
        {
            Console.Out.Write(DesktopOptions.Usage + PlaythroughCommand.Usage);
            return 0;
        }
        if (bot == PlaythroughCommand.Mode.Headless)
            return PlaythroughCommand.RunHeadless(options, seed, trace, checkpoints);
        Korvath.Playthrough.PlaythroughAutoplay? autoplay = null;
        if (bot == PlaythroughCommand.Mode.Window)
        {
            // A fresh save unless a data folder is named, so the bot starts with the tutorial.
            options = new DesktopOptions
            {
                Width = options.Width,
                Height = options.Height,
                Frames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                DataDirectory = PlaythroughCommand.DataFolder(options),
            };
            autoplay = new Korvath.Playthrough.PlaythroughAutoplay(seed);
        }
        if (options.ListScenes)
        {
            foreach (var scene in StandaloneScenes.All)
                Console.Out.WriteLine(scene.Name);
            return 0;
        }
        if (options.SceneName is { } sceneName)
            return RunScene(options, sceneName);

        var hookAssemblies = new[] { typeof(KorvathScenes).Assembly };
        BootWarmUp.Start(hookAssemblies);
        // The data folder's claim and the profile's copy (tens of milliseconds of file work) run beside the window's
        // opening; the engine starts once they are done.
#pragma warning disable RS0030 // before any host exists; it hands the game nothing but the claimed folder
        Task startProfile = Task.Run(() => StartupJitProfile.Start(DesktopHost.DataFolder(options), BootJitProfile.ShippedProfile));
#pragma warning restore RS0030
        double engineReadyMs = 0;

        void OnFirstPlayableFrame(OlvoStudio.Managers.Scene.SceneType scene)
        {
            BootManager.OnSceneLoaded -= OnFirstPlayableFrame;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Boot: first playable frame {sinceStart.Elapsed.TotalMilliseconds:0} ms after start (window and engine ready at {engineReadyMs:0} ms; frame {Time.frameCount}, {Time.time:0.00} s of game time)."));
        }

        BootManager.OnSceneLoaded += OnFirstPlayableFrame;
        Task<Korvath.Services.GameServer.LocalGameServer?>? gameServer = null;
        try
        {
            return DesktopHost.Run(options, _ =>
            {
                engineReadyMs = sinceStart.Elapsed.TotalMilliseconds;
                gameServer = LocalGameServerStartup.Start(Path.Combine(AppContext.BaseDirectory, "assets"));
                // The developers' full reset deletes the data folder under the local server: it stops first and
                // starts again on the empty folder, so the fresh game meets a fresh server.
                _Game.Scripts.Scripts_Korvath.Tools.GamePurger.onDeletingData = () =>
                {
                    LocalGameServerStartup.Stop(gameServer);
                    gameServer = null;
                };
                _Game.Scripts.Scripts_Korvath.Tools.GamePurger.onDataDeleted = () =>
                    gameServer = LocalGameServerStartup.Start(Path.Combine(AppContext.BaseDirectory, "assets"));
            }, new EngineOptions
            {
                Scenes = KorvathScenes.Definitions,
                HookAssemblies = hookAssemblies,
                Seed = seed,
                Systems = autoplay is null ? null : [autoplay],
            }, startProfile);
        }
        finally
        {
            BootManager.OnSceneLoaded -= OnFirstPlayableFrame;
            LocalGameServerStartup.Stop(gameServer);
            // A run that ended before its host (no window) may still be starting the profile: its end is awaited, and a
            // failure in it was the run's to report.
            ((IAsyncResult)startProfile).AsyncWaitHandle.WaitOne();
            StartupJitProfile.Finish();
        }
    }

    /// <summary>Starts one of the standalone scenes on its own, with the game's start-up hooks.</summary>
    private static int RunScene(DesktopOptions options, string name)
    {
        if (StandaloneScenes.Find(name) is not { } scene)
        {
            Console.Error.WriteLine($"No scene '{name}'. Scenes:");
            foreach (var known in StandaloneScenes.All)
                Console.Error.WriteLine(known.Name);
            return 1;
        }
        // The samples talk to the game server like the game does: the local one stands in when no host is set.
        Task<Korvath.Services.GameServer.LocalGameServer?>? gameServer = null;
        try
        {
            return DesktopHost.Run(options, _ => gameServer = LocalGameServerStartup.Start(Path.Combine(AppContext.BaseDirectory, "assets")), new EngineOptions
            {
                Scenes = [scene],
                HookAssemblies = [typeof(KorvathScenes).Assembly],
            });
        }
        finally
        {
            LocalGameServerStartup.Stop(gameServer);
        }
    }
}
