/*
 * Keeps a registry of sources that have started voices and advances them once per post-late-update
 * run. AudioSource joins through Register when it starts a sound; Run takes the ear position from
 * the listeners, ticks the sources and drops those left without voices. Listeners join and leave
 * as they are enabled and disabled. Shutdown empties this static state, so a later Initialize
 * starts afresh.
 */
namespace Korvath.Engine.Audio;

/// <summary>
/// Owns the audio backend and the playing sources; in step 14 it advances every source on the real
/// clock and pushes 3D gains worked out from the listener.
/// </summary>
[EngineSystem(0)]
internal sealed class AudioSystem : EngineSystemBase
{
    private static IAudioBackend? _backend;
    private static readonly List<AudioSource> Sources = new(64);
    private static readonly List<AudioListener> Listeners = new(2);

    public static IAudioBackend Backend => _backend ??= new HeadlessAudioBackend();

    public override EnginePhase Phases => EnginePhase.PostLateUpdate;

    public override void Initialize(EngineHost host)
    {
        _backend = host.Options.AudioBackend ?? new HeadlessAudioBackend();
        // Carries over a volume that was set before this backend was installed.
        _backend.SetMasterVolume(AudioListener.volume);
    }

    public static void Register(AudioSource source)
    {
        if (source._registryIndex >= 0)
            return;
        source._registryIndex = Sources.Count;
        Sources.Add(source);
    }

    public static void AddListener(AudioListener listener)
    {
        if (!Listeners.Contains(listener))
            Listeners.Add(listener);
    }

    public static void RemoveListener(AudioListener listener) => Listeners.Remove(listener);

    public override void Run(EnginePhase phase)
    {
        Vector3? ear = null;
        for (int i = 0; i < Listeners.Count; i++)
        {
            var l = Listeners[i];
            if (!l._destroyed)
            {
                ear = l.transform.position;
                break;
            }
        }
        float dt = Time.unscaledDeltaTime;
        bool paused = AudioListener.pause;
        // Runs backwards so the source swapped into slot i has already been ticked: with three
        // sources, dropping slot 0 moves in slot 2.
        for (int i = Sources.Count - 1; i >= 0; i--)
        {
            var s = Sources[i];
            if (!s._destroyed && s.HasVoices)
                s.Tick(dt, paused, ear);
            // Tick can end a source's last voice, so the state is tested again.
            if (s._destroyed || !s.HasVoices)
            {
                // Swap-remove: the order of sources does not matter.
                int last = Sources.Count - 1;
                Sources[i] = Sources[last];
                Sources[i]._registryIndex = i;
                Sources.RemoveAt(last);
                // Must follow the swap: when i equals last, the swap writes i into this same
                // source.
                s._registryIndex = -1;
            }
        }
    }

    public override void Shutdown()
    {
        for (int i = 0; i < Sources.Count; i++)
            Sources[i]._registryIndex = -1;
        Sources.Clear();
        Listeners.Clear();
        AudioClip.ResetCache();
        AudioListener.ResetStatics();
        _backend = null;
    }
}
