using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Korvath.Engine.Desktop;

/// <summary>
/// The desktop application: opens the Raylib window, creates the engine host with the desktop systems, and runs one
/// engine frame per window frame (poll input, <see cref="EngineHost.Step"/>, present). Closing the window, Ctrl+C
/// and SIGTERM run the engine's quit sequence (focus loss and pause first, so focus-loss saves happen). With <see cref="DesktopOptions.Frames"/> set it renders that many frames at a fixed
/// 1/60 s step as fast as it can, saves the requested screenshot and reports the median frame time.
/// </summary>
public static partial class DesktopHost
{
    /// <summary>The renderer of the running window, null when none is open.</summary>
    [ProcessWide("the open window's renderer: Run sets it when the window opens and clears it when it closes (one window per process)")]
    public static DesktopRenderSystem? Current { get; private set; }

    /// <summary>Audio of the running window (silent without a device), null when none is open.</summary>
    [ProcessWide("the open window's audio: Run sets it when the window opens and clears it when it closes (one window per process)")]
    public static DesktopAudio? Audio { get; private set; }

    /// <summary>
    /// Runs the game until the window closes (or the frame count of an unattended run is reached) and returns the
    /// process exit code: 0 fine, 2 no window could be opened, 3 the requested screenshot was not written.
    /// <paramref name="engine"/> supplies engine settings (scenes, seed, hook assemblies, extra systems); the
    /// desktop adds its own systems and window size. <paramref name="beforeEngine"/> is start-up work the caller began
    /// on a worker so that the window opens without waiting for it (the data folder's claim and the compiled-code
    /// profile, say): the host is made only once it has ended, and a failure in it ends the run as it would have
    /// on the caller's thread.
    /// </summary>
    public static int Run(DesktopOptions options, Action<EngineHost> setup, EngineOptions? engine = null, Task? beforeEngine = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(setup);
        bool unattended = options.Frames > 0;
        string assets = engine?.AssetsDirectory ?? Path.Combine(AppContext.BaseDirectory, "assets");

        // The sprite atlas is painted on a worker while the window opens (about a quarter second each). These workers
        // run before any host exists and hand the game nothing it could see land.
#pragma warning disable RS0030
        var painting = Task.Run(SpriteAtlas.PaintPixels);
        // So are the glyphs of the shipped texts (a tenth of a second); only their textures wait for the window.
        var baking = Task.Run(() => DesktopFonts.Bake(Path.Combine(assets, "fonts"), FontCodepoints.ReadShippedTexts(assets)));
        // And the lengths of the game's sounds, which its sound table reads while the first level loads (synthesised,
        // a few tens of milliseconds); nothing waits for this worker.
        _ = Task.Run(() => DesktopAudio.PrepareLengths(SoundSynth.SoundTypeNames));
#pragma warning restore RS0030
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (!unattended && WantsVSync())
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Desktop: no window could be opened (is a display available?).");
            return 2;
        }
        // Esc is a game key (back buttons, closing popups), not a way out of the app.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(135, 240);
        Raylib.SetTargetFPS(unattended || WantsVSync() ? 0 : Math.Max(1, Application.targetFrameRate));

        var stats = new FrameStats();
        var screenshots = new Screenshots();
        // Start-up only: the window thread waits for the worker's pixels before the first frame.
        var renderer = new DesktopRenderer(baking.GetAwaiter().GetResult(), painting.GetAwaiter().GetResult());
        var system = new DesktopRenderSystem(renderer, stats, screenshots);
        // F2 and F3 debug views; each draws only while its switch is on.
        system.AddLayer(new ColliderDebugLayer(() => system.ShowColliders));
        system.AddLayer(new NavMeshDebugLayer(() => system.ShowNavMesh));
        var audio = new DesktopAudio();
        var sound = new DesktopAudioBackend(audio);
        Current = system;
        Audio = audio;
        int exit = 0;
        // Before the host exists: a Ctrl+C during start-up still ends in an orderly quit after the first frame.
        using var signals = QuitSignals.Listen();
        try
        {
            // Start-up only: the window thread waits for the caller's worker before the engine sees the data folder.
            beforeEngine?.GetAwaiter().GetResult();
            using var host = EngineHost.Create(BuildEngineOptions(options, engine, system, sound, assets));
            audio.ReportState();
            Clipboard.Backend = new DesktopClipboard();
            setup(host);
            exit = Loop(options, host, system, audio, sound, signals);
            sound.StopAll();
        }
        finally
        {
            Current = null;
            Audio = null;
            renderer.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
        }
        return exit;
    }

    private static int Loop(DesktopOptions options, EngineHost host, DesktopRenderSystem system, DesktopAudio audio, DesktopAudioBackend sound,
        QuitSignals signals)
    {
        bool unattended = options.Frames > 0;
        bool focused = true, minimised = false, closing = false;
        string dataDir = host.DataDirectory;
        int frame = 0;
        while (true)
        {
            if (!closing && (Raylib.WindowShouldClose() || signals.Requested))
            {
                // Finish this frame, then the host runs focus loss and pause, OnApplicationQuit, quitting, the
                // save flush and destruction.
                closing = true;
                if (signals.Requested)
                    Log.Info("Desktop: quit signal received; closing after this frame.");
                Application.Quit();
            }
            if (Raylib.IsWindowResized() || Screen.width != Raylib.GetScreenWidth() || Screen.height != Raylib.GetScreenHeight())
                Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            bool nowFocused = Raylib.IsWindowFocused(), nowMinimised = Raylib.IsWindowMinimized();
            if (!unattended && nowFocused != focused)
            {
                focused = nowFocused;
                host.SetFocus(focused);
                OnFocusChanged(host, focused);
            }
            if (!unattended && nowMinimised != minimised)
            {
                minimised = nowMinimised;
                host.SetPaused(minimised);
            }

            PollInput(host);
            HandleDebugKeys(system, dataDir);
            if (unattended && options.ScreenshotPath is not null && frame == options.Frames - 1)
                system.Screenshots.Request(options.ScreenshotPath);
            audio.Update();
            sound.Update();

            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            host.Step(unattended ? 1f / 60f : Raylib.GetFrameTime());
            Raylib.EndDrawing();
            system.Stats.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            frame++;

            if (host.QuitRequested)
                break;
            if (unattended && frame >= options.Frames)
                break;
        }

        if (!unattended)
            return 0;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Desktop: {frame} frames at {Screen.width}x{Screen.height}, median frame time {system.Stats.MedianMs():0.00} ms."));
        if (options.ScreenshotPath is not null && (system.Screenshots.LastPath is null || !File.Exists(options.ScreenshotPath)))
        {
            Log.Error($"Desktop: the screenshot {options.ScreenshotPath} was not written.");
            return 3;
        }
        return 0;
    }

    private static void HandleDebugKeys(DesktopRenderSystem system, string dataDir)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F1))
            system.ShowStats = !system.ShowStats;
        if (Raylib.IsKeyPressed(KeyboardKey.F2))
            system.ShowColliders = !system.ShowColliders;
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
            system.ShowNavMesh = !system.ShowNavMesh;
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
            system.Screenshots.Request(Screenshots.DefaultPath(string.IsNullOrEmpty(dataDir) ? Environment.CurrentDirectory : dataDir));
    }

    private static EngineOptions BuildEngineOptions(DesktopOptions options, EngineOptions? engine, DesktopRenderSystem system,
        DesktopAudioBackend sound, string assets)
    {
        var systems = new List<IEngineSystem> { system };
        if (engine?.Systems is { } extra)
            systems.AddRange(extra);
        string data = DataFolder(options, engine);
        return new EngineOptions
        {
            Seed = engine?.Seed ?? 1,
            FixedDeltaTime = engine?.FixedDeltaTime ?? 0.02f,
            DataDirectory = data,
            UseTemporaryDataFolder = false,
            AssetsDirectory = assets,
            Scenes = engine?.Scenes,
            LoadFirstScene = engine?.LoadFirstScene ?? true,
            HookAssemblies = engine?.HookAssemblies,
            Systems = systems,
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
            ConsoleLog = true,
            FontMetrics = new DesktopFontMetrics(system.Renderer.Fonts),
            AudioBackend = sound,
            ScreenCapture = system.Screenshots,
            FailOnErrorLog = false,
            // A window runs on the wall clock: a background answer lands as soon as it is done.
            BackgroundLanding = BackgroundLanding.RealTime,
            // The player waits for a level's load frame behind the loading screen.
            CollectionFreeLoadFrames = true,
        };
    }

    /// <summary>
    /// The persistent data folder a run with <paramref name="options"/> uses: <c>--data</c>, else the engine settings',
    /// else KORVATH_DATA_DIR, else the user's local application data.
    /// </summary>
    public static string DataFolder(DesktopOptions options, EngineOptions? engine = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        string? data = options.DataDirectory ?? engine?.DataDirectory ?? Environment.GetEnvironmentVariable("KORVATH_DATA_DIR");
        if (string.IsNullOrEmpty(data))
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), Application.companyName, Application.productName, "data");
        return data;
    }

    /// <summary>Whether the quality settings ask for vertical sync (filled in by the rendering-model part).</summary>
    private static bool WantsVSync()
    {
        bool vsync = false;
        ReadVSync(ref vsync);
        return vsync;
    }

    static partial void ReadVSync(ref bool vsync);

    /// <summary>Feeds the window's mouse, keys, typed text and gamepad into the engine (filled in by the input part).</summary>
    static partial void PollInput(EngineHost host);

    static partial void OnFocusChanged(EngineHost host, bool focused);
}
