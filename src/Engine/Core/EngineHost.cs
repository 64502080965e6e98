using System.Globalization;
using System.Reflection;
using Korvath.Engine.Scenes;

namespace Korvath.Engine;

/// <summary>
/// Runs the frame loop: headless in tests and benchmarks, driven by the window on the desktop. Only one
/// host exists at a time; disposing it runs the quit sequence and resets every engine static.
/// </summary>
public sealed partial class EngineHost : IDisposable
{
    private static EngineHost? _current;

    private readonly IEngineSystem[] _systems;
    private readonly IEngineSystem[][] _byPhase;
    private readonly List<(bool Focus, bool Value)> _platformEvents = [];
    private readonly SynchronizationContext? _previousContext;
    private readonly EngineSynchronizationContext _context = new();
    private readonly string? _tempDataFolder;
    private float _fixedAccumulator;
    private bool _afterSceneHooksRun;
    private bool _paused;
    private bool _quitDone;
    private bool _disposed;

    private EngineHost(EngineOptions options)
    {
        Options = options;
        Log = new LogCollector();
        Korvath.Engine.Log.AddSink(Log);
        if (options.ConsoleLog)
            Korvath.Engine.Log.AddSink(ConsoleSink);

        Time.Reset(options.FixedDeltaTime);
        MainThread.BindToCurrentThread();
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_context);
        SystemLanguageName = CultureInfo.CurrentUICulture.Name;
        Application.CaptureSystemLanguage();
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        var data = options.DataDirectory ?? Environment.GetEnvironmentVariable("KORVATH_DATA_DIR");
        if (string.IsNullOrEmpty(data) && options.UseTemporaryDataFolder)
        {
            _tempDataFolder = Path.Combine(Path.GetTempPath(), "korvath-host-" + Guid.NewGuid().ToString("N"));
            data = _tempDataFolder;
        }
        PersistentData.Initialize(string.IsNullOrEmpty(data) ? null : data);
        DataDirectory = Application.persistentDataPath;
        Rng.ResetForHost(options.Seed);
        BackgroundWork.Configure(options.BackgroundLanding, options.BackgroundJitterSeed, options.BackgroundJitterMaxMs);
        if (options.BackgroundLanding == BackgroundLanding.Lockstep)
            Clock.RunFrom(options.ClockStartUtc ?? Clock.SystemUtcNow);
        Korvath.Engine.Physics.PhysicsWorld.ParallelStepAllowed = options.ParallelPhysicsStep ?? options.BackgroundLanding != BackgroundLanding.Lockstep;
        LoadFrameCollections.Enabled = options.CollectionFreeLoadFrames;
        Korvath.Engine.Physics.PhysicsWorkers.Wanted = options.PhysicsWorkerThreads is > 0 and var threads
            ? threads
            : Korvath.Engine.Physics.PhysicsWorkers.Bound(Environment.ProcessorCount);
        EngineSettings.Load(options.AssetsDirectory ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        if (options.ScreenWidth > 0 && options.ScreenHeight > 0)
            Screen.SetSize(options.ScreenWidth, options.ScreenHeight);
        Application.isPlaying = true;

        if (options.Scenes is { } scenes)
        {
            SceneBuildList.Clear();
            for (int i = 0; i < scenes.Count; i++)
                SceneBuildList.Add(i, scenes[i].Name, scenes[i].Build);
        }

        _systems = CreateSystems(options);
        _byPhase = new IEngineSystem[16][];
        for (int bit = 0; bit < 16; bit++)
        {
            var phase = (EnginePhase)(1 << bit);
            _byPhase[bit] = Array.FindAll(_systems, s => (s.Phases & phase) != 0);
        }
        _current = this;
        foreach (var s in _systems)
            s.Initialize(this);

        RunHooks(RuntimeInitializeLoadType.BeforeSceneLoad);
        if (options.Scenes is { Count: > 0 } && options.LoadFirstScene)
            SceneManager.LoadScene(0);
    }

    /// <summary>The running host, if any.</summary>
    public static EngineHost? Current => _current;

    public EngineOptions Options { get; }

    /// <summary>Every log line of this host; an unexpected error fails <see cref="Dispose"/> when asked.</summary>
    public LogCollector Log { get; }

    /// <summary>The persistent data folder this host uses.</summary>
    public string DataDirectory { get; }

    /// <summary>Language of the machine as read before the culture was pinned to invariant.</summary>
    public string SystemLanguageName { get; }

    public IReadOnlyList<IEngineSystem> Systems => _systems;

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
            if (s is T t)
                return t;
        return null;
    }

    private static readonly ConsoleLogSink ConsoleSink = new();

    public static EngineHost Create(EngineOptions? options = null)
    {
        if (_current is not null)
            throw new InvalidOperationException("An engine host is already running; dispose it first.");
        return new EngineHost(options ?? new EngineOptions());
    }

    /// <summary>
    /// Starts the game over on this host (a developer's full reset), once the caller has destroyed every
    /// object: the pools and built prefabs are forgotten, the statics of the start-up assemblies are reset
    /// and their before-scene start-up hooks run again; the after-scene hooks run again at the first frame
    /// with a scene loaded and no scene operation waiting. The caller queues the first scene's load at once.
    /// </summary>
    public void StartOver()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Korvath.Engine.Pooling.PoolRegistry.ResetForHost();
        Prefabs.Reset();
        if (Options.HookAssemblies is { } assemblies)
            foreach (var asm in assemblies)
                StaticResets.RunIn(asm);
        RunHooks(RuntimeInitializeLoadType.BeforeSceneLoad);
        _afterSceneHooksRun = false;
    }

    /// <summary>Queues a focus change, delivered in step 2 of the next frame.</summary>
    public void SetFocus(bool focused) => _platformEvents.Add((true, focused));

    /// <summary>Queues a pause change (minimise, backgrounding), delivered in step 2 of the next frame.</summary>
    public void SetPaused(bool paused) => _platformEvents.Add((false, paused));

    public bool QuitRequested => Application.QuitRequested;

    /// <summary>Runs one frame of <paramref name="dt"/> unscaled seconds.</summary>
    public void Step(float dt = 1f / 60f)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (float.IsNaN(dt) || dt < 0f)
            dt = 0f;
        // Test runners and UI frameworks may swap the context between frames; awaits inside the frame
        // must resume on the engine's queue.
        if (!ReferenceEquals(SynchronizationContext.Current, _context))
            SynchronizationContext.SetSynchronizationContext(_context);

        // 1. Clocks.
        Time.frameCount++;
        Time.frameCountUnsafe = Time.frameCount;
        Time.unscaledDeltaTime = dt;
        Time.unscaledTime += dt;
        Time.RealtimeSinceStartupAsDouble += dt;
        float scaled = Math.Min(dt, Time.maximumDeltaTime) * Time.timeScale;
        Time.deltaTime = scaled;
        Time.time += scaled;
        Time.smoothDeltaTime = Time.frameCount == 1 ? scaled : Time.smoothDeltaTime + 0.2f * (scaled - Time.smoothDeltaTime);

        // 2. Platform events, input snapshot.
        if (_platformEvents.Count > 0)
            DeliverPlatformEvents();
        RunPhase(EnginePhase.Input);

        // 3. Scene operations.
        SceneManager.ProcessQueue();
        if (!_afterSceneHooksRun && SceneManager.sceneCount > 0 && !SceneManager.HasPendingOperations)
        {
            _afterSceneHooksRun = true;
            RunHooks(RuntimeInitializeLoadType.AfterSceneLoad);
        }

        // 4. Start.
        Lifecycle.RunStartPhase();

        // 5. Fixed steps.
        if (Time.timeScale > 0f)
        {
            _fixedAccumulator = Math.Min(_fixedAccumulator + scaled, Math.Max(Time.maximumDeltaTime, Time.fixedDeltaTime));
            float fixedDt = Time.fixedDeltaTime;
            if (fixedDt > 0f)
            {
                float frameTime = Time.time;
                while (_fixedAccumulator >= fixedDt - 1e-7f)
                {
                    _fixedAccumulator -= fixedDt;
                    Time.inFixedTimeStep = true;
                    Time.deltaTime = fixedDt;
                    Time.fixedTime += fixedDt;
                    Time.time = Time.fixedTime;
                    Lifecycle.RunFixedUpdate();
                    RunPhase(EnginePhase.PhysicsStep);
                    Routines.RunAfterFixedStep();
                    Time.inFixedTimeStep = false;
                }
                Time.deltaTime = scaled;
                Time.time = frameTime;
            }
        }

        // 6. UI events.
        RunPhase(EnginePhase.UIEvents);

        // 7. Update.
        Lifecycle.RunUpdate();

        // 8. Background answers due at this frame, then the main-thread queue.
        BackgroundWork.Land();
        MainThread.Pump();

        // 9. Routines and timers.
        Routines.RunFrame();

        // 10-12. Tweens, animation, navigation.
        RunPhase(EnginePhase.Tweens);
        RunPhase(EnginePhase.Animation);
        RunPhase(EnginePhase.Navigation);

        // 13. LateUpdate (the camera brain runs inside it).
        Lifecycle.RunLateUpdate();

        // 14-15. Effects and canvases, then drawing.
        RunPhase(EnginePhase.PostLateUpdate);
        RunPhase(EnginePhase.Render);

        // 16. End of frame.
        Routines.RunEndOfFrame();

        // 17. Destroys.
        Lifecycle.RunDestroyPhase();

        // 18. Per-frame flags; a load frame's hold on collections ends with it.
        RunPhase(EnginePhase.EndOfFrame);
        LoadFrameCollections.Release();

        if (Application.QuitRequested && !_quitDone)
            RunQuitSequence();
    }

    public void StepFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
            Step(dt);
    }

    /// <summary>Steps whole frames of <paramref name="dt"/> until at least <paramref name="seconds"/> of unscaled time passed.</summary>
    public void StepSeconds(float seconds, float dt = 1f / 60f)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / dt - 1e-4f));
        StepFrames(frames, dt);
    }

    /// <summary>Steps until <paramref name="predicate"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> predicate, int maxFrames = 600, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (predicate())
                return true;
            Step(dt);
        }
        return predicate();
    }

    private void RunPhase(EnginePhase phase)
    {
        var systems = _byPhase[System.Numerics.BitOperations.TrailingZeroCount((int)phase)];
        for (int i = 0; i < systems.Length; i++)
        {
            try
            {
                systems[i].Run(phase);
            }
            catch (Exception e)
            {
                Korvath.Engine.Log.Exception($"{systems[i].GetType().Name} failed in {phase}.", e);
            }
        }
    }

    private void DeliverPlatformEvents()
    {
        foreach (var (isFocus, value) in _platformEvents.ToArray())
        {
            if (isFocus)
            {
                Application.isFocused = value;
                Lifecycle.Broadcast(BehaviourCallbacks.ApplicationFocus, value);
            }
            else
            {
                _paused = value;
                Lifecycle.Broadcast(BehaviourCallbacks.ApplicationPause, value);
            }
        }
        _platformEvents.Clear();
    }

    /// <summary>
    /// Quit (window close, <see cref="Application.Quit"/>, a termination signal, disposal): first the steps of going
    /// to the background, so whatever saves on focus loss or pause saves now too, each only if it has not already
    /// happened (an unfocused or minimised window does not lose focus twice); then <c>OnApplicationQuit</c>,
    /// <see cref="Application.quitting"/>, the systems' quit work and the destruction of every object.
    /// </summary>
    private void RunQuitSequence()
    {
        _quitDone = true;
        // A change queued in the closing frame arrives before the quit, in the order it happened.
        if (_platformEvents.Count > 0)
            DeliverPlatformEvents();
        if (Application.isFocused)
        {
            Application.isFocused = false;
            Lifecycle.Broadcast(BehaviourCallbacks.ApplicationFocus, false);
        }
        if (!_paused)
        {
            _paused = true;
            Lifecycle.Broadcast(BehaviourCallbacks.ApplicationPause, true);
        }
        Lifecycle.Broadcast(BehaviourCallbacks.ApplicationQuit, true);
        Application.RaiseQuitting();
        foreach (var s in _systems)
        {
            try
            {
                s.OnQuit();
            }
            catch (Exception e)
            {
                Korvath.Engine.Log.Exception($"{s.GetType().Name} failed at quit.", e);
            }
        }
        SceneManager.DestroyEverything();
    }

    /// <summary>Runs the quit sequence (if not yet run) and resets every engine static.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        try
        {
            if (!_quitDone)
                RunQuitSequence();
        }
        finally
        {
            _disposed = true;
            foreach (var s in _systems)
            {
                try
                {
                    s.Shutdown();
                }
                catch (Exception e)
                {
                    Korvath.Engine.Log.Exception($"{s.GetType().Name} failed to shut down.", e);
                }
            }
            StaticResets.RunAll();
            ResetCoreStatics();
            Korvath.Engine.Log.RemoveSink(Log);
            Korvath.Engine.Log.RemoveSink(ConsoleSink);
            SynchronizationContext.SetSynchronizationContext(_previousContext);
            _current = null;
            if (_tempDataFolder is not null)
            {
                try
                {
                    Directory.Delete(_tempDataFolder, recursive: true);
                }
                catch (IOException)
                {
                }
                catch (UnauthorizedAccessException)
                {
                }
            }
        }
        if (Options.FailOnErrorLog)
            Log.AssertNoUnexpectedErrors();
    }

    private void ResetCoreStatics()
    {
        Lifecycle.Reset();
        Routines.Reset();
        SceneManager.Reset();
        LoadFrameCollections.Reset();
        Prefabs.Reset();
        MainThread.Reset();
        BackgroundWork.Reset();
        Korvath.Engine.Networking.WebRequest.ResetForHost();
        Application.ResetCore();
        Application.ResetPlatformForHost();
        PersistentData.ResetForHost();
        Clipboard.ResetForHost();
        Korvath.Engine.Pooling.PoolRegistry.ResetForHost();
        GameObject.ResetStatics();
        Transform.ResetStatics();
        Clock.Reset();
        Time.Reset(0.02f);
        Korvath.Engine.Log.ResetForHost();
        Korvath.Engine.Rendering.DebugOverlays.ResetForHost();
        if (Options.Scenes is not null)
            SceneBuildList.Clear();
    }

    // The engine's own systems, found once per process: every host makes new instances of the same types.
    private static readonly Lazy<(int Order, Type Type)[]> EngineSystemTypes = new(() =>
    {
        var types = new List<(int, Type)>();
        foreach (var type in typeof(EngineHost).Assembly.GetTypes())
        {
            var attr = type.GetCustomAttribute<EngineSystemAttribute>();
            if (attr is null || type.IsAbstract || !typeof(IEngineSystem).IsAssignableFrom(type))
                continue;
            types.Add((attr.Order, type));
        }
        return [.. types];
    });

    private static IEngineSystem[] CreateSystems(EngineOptions options)
    {
        var found = new List<(int Order, string Name, IEngineSystem System)>();
        foreach (var (order, type) in EngineSystemTypes.Value)
            found.Add((order, type.FullName!, (IEngineSystem)Activator.CreateInstance(type, nonPublic: true)!));
        if (options.Systems is not null)
            foreach (var s in options.Systems)
                found.Add((s.GetType().GetCustomAttribute<EngineSystemAttribute>()?.Order ?? 0, s.GetType().FullName!, s));
        found.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : string.CompareOrdinal(a.Name, b.Name));
        return found.ConvertAll(f => f.System).ToArray();
    }

    private void RunHooks(RuntimeInitializeLoadType loadType)
    {
        if (Options.HookAssemblies is null)
            return;
        var hooks = new List<StartupHook>();
        foreach (var asm in Options.HookAssemblies)
            foreach (var h in StartupHooksOf(asm))
                if (h.LoadType == loadType)
                    hooks.Add(h);
        hooks.Sort((a, b) =>
        {
            if (a.Order != b.Order)
                return a.Order.CompareTo(b.Order);
            int t = string.CompareOrdinal(a.Type, b.Type);
            return t != 0 ? t : string.CompareOrdinal(a.Method, b.Method);
        });
        foreach (var h in hooks)
        {
            try
            {
                h.Info.Invoke(null, null);
            }
            catch (TargetInvocationException e)
            {
                Korvath.Engine.Log.Exception($"Start-up hook {h.Type}.{h.Method} threw.", e.InnerException ?? e);
            }
        }
    }

    private readonly record struct StartupHook(RuntimeInitializeLoadType LoadType, int Order, string Type, string Method, MethodInfo Info);

    // An assembly's hooks do not change while the process runs: it is scanned once (every type's static methods and
    // their attributes, tens of milliseconds for the game), for both load types and for every later host.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Assembly, Lazy<StartupHook[]>> HookScans = new();

    /// <summary>
    /// Scans <paramref name="assembly"/> for its <see cref="RuntimeInitializeAttribute"/> hooks ahead of the first
    /// host that runs them, e.g. on a worker while the window opens. Thread-safe; a host asking during the scan waits
    /// for it instead of scanning again.
    /// </summary>
    public static void PrepareStartupHooks(Assembly assembly) => _ = StartupHooksOf(assembly);

    /// <summary>
    /// Finds the engine's own systems (a scan of the engine's types and their attributes) and makes the physics world
    /// the first step takes, ahead of the first host, e.g. on a worker while the window opens: several milliseconds
    /// each. Thread-safe; a host asking during the scan waits for it, and one stepping before the world is made makes
    /// its own.
    /// </summary>
    public static void PrepareEngineSystems()
    {
        _ = EngineSystemTypes.Value;
        Korvath.Engine.Physics.PhysicsWorld.PrepareWorld();
    }

    /// <summary>
    /// Learns, for every behaviour type of <paramref name="assembly"/>, which callbacks it overrides and its execution
    /// order (reflection the first activation of a type would otherwise do), e.g. on a worker while the window opens.
    /// Thread-safe; the answers are kept for the process.
    /// </summary>
    public static void PrepareBehaviourTypes(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = [.. e.Types.Where(t => t is not null).Select(t => t!)];
        }
        foreach (var type in types)
            if (!type.IsAbstract && !type.ContainsGenericParameters && type.IsSubclassOf(typeof(Behaviour)))
                _ = BehaviourTypeInfo.Get(type);
    }

    private static StartupHook[] StartupHooksOf(Assembly assembly) =>
        HookScans.GetOrAdd(assembly, a => new Lazy<StartupHook[]>(() => ScanStartupHooks(a), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    private static StartupHook[] ScanStartupHooks(Assembly assembly)
    {
        var found = new List<StartupHook>();
        foreach (var type in assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var attr = m.GetCustomAttribute<RuntimeInitializeAttribute>();
                if (attr is null || m.GetParameters().Length != 0)
                    continue;
                found.Add(new StartupHook(attr.LoadType, attr.Order, type.FullName ?? type.Name, m.Name, m));
            }
        return [.. found];
    }
}

/// <summary>How a host is set up.</summary>
public sealed partial class EngineOptions
{
    /// <summary>Seed of the engine's random generator (same seed, inputs and steps give the same run).</summary>
    public int Seed { get; init; } = 1;

    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>Persistent data folder; null = KORVATH_DATA_DIR, else a fresh temporary folder (headless).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>With no folder given: use a temporary one deleted at dispose (tests). The desktop app turns it off.</summary>
    public bool UseTemporaryDataFolder { get; init; } = true;

    /// <summary>Where shipped assets live (default: "assets" beside the binaries).</summary>
    public string? AssetsDirectory { get; init; }

    /// <summary>The build list: index = position. Null keeps whatever <see cref="SceneBuildList"/> holds.</summary>
    public IReadOnlyList<SceneDefinition>? Scenes { get; init; }

    /// <summary>Queue a load of build index 0 at creation (when <see cref="Scenes"/> is given).</summary>
    public bool LoadFirstScene { get; init; } = true;

    /// <summary>Assemblies scanned for start-up hooks.</summary>
    public IReadOnlyList<Assembly>? HookAssemblies { get; init; }

    /// <summary>Extra systems (the desktop renderer, test probes).</summary>
    public IReadOnlyList<IEngineSystem>? Systems { get; init; }

    /// <summary>Headless screen size in pixels (0 keeps the current one).</summary>
    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    /// <summary>Also write log lines to the console.</summary>
    public bool ConsoleLog { get; init; }

    /// <summary>Dispose throws when an error line was logged that the test did not expect.</summary>
    public bool FailOnErrorLog { get; init; } = true;
}
