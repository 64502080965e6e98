using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.UI.SettingsPart;
using Korvath.Engine;
using Korvath.Engine.Audio;
using Korvath.Engine.Tweening;
using OlvoStudio.Utilities;

namespace OlvoStudio.Managers;

/// <summary>
/// Owns the one background music source: silent until the boot announces the first loaded scene, then
/// plays the default track, follows the music switch (muting keeps the track running silently) and
/// switches tracks with a short fade.
/// </summary>
public sealed class MusicManager : Singleton<MusicManager>
{
    private const float FadeOutSeconds = 0.1f;
    private const float FadeInSeconds = 0.25f;
    private const float SmoothVolumeSeconds = 0.35f;

    /// <summary>The music source; a looping one is added at creation when none is set.</summary>
    public AudioSource? source;

    /// <summary>The track table; the default table when none is set.</summary>
    public SoundSettings? soundSettings;

    private readonly Dictionary<MusicTypes, MusicContainer> _audioClips = new();
    private bool _listensToSettings;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this))
            return;
        if (source == null)
        {
            source = gameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.loop = true;
        }
        soundSettings ??= SoundSettings.CreateDefault();
        foreach (var container in soundSettings.musicContainers)
        {
            if (!_audioClips.TryAdd(container.musicTypes, container))
                Log.Warning("MusicManager: the track " + container.musicTypes + " is listed twice; the first entry is used.", this);
        }
    }

    protected override void OnEnable() => SceneLoadedEvent.OnSceneLoaded += OnSceneLoaded;

    protected override void OnDisable()
    {
        SceneLoadedEvent.OnSceneLoaded -= OnSceneLoaded;
        SettingsPopup.onMusicEnabledChanged -= OnMusicEnabledChanged;
        _listensToSettings = false;
    }

    private void OnSceneLoaded()
    {
        if (!_listensToSettings)
        {
            SettingsPopup.onMusicEnabledChanged += OnMusicEnabledChanged;
            _listensToSettings = true;
        }
        if (source != null)
            source.mute = PersistManager.Instance is { } persist && !persist.MusicEnabled;
        PlayMusic(MusicTypes.Default);
    }

    private void OnMusicEnabledChanged(bool enabled)
    {
        if (source != null)
            source.mute = !enabled;
    }

    /// <summary>Fades the current track out (0.1 s), switches to the track of <paramref name="type"/> and fades it in (0.25 s).</summary>
    public void PlayMusic(MusicTypes type)
    {
        if (source == null)
            return;
        if (!_audioClips.TryGetValue(type, out var container))
        {
            Log.Error("MusicManager: no track is set up for " + type + ".", this);
            return;
        }
        AudioSource music = source;
        Tween.Sequence()
            .Append(music.TweenFade(0f, FadeOutSeconds))
            .AppendCallback(() =>
            {
                music.clip = container.audioClip;
                music.Play();
            })
            .Append(music.TweenFade(container.volume, FadeInSeconds).SetEase(Ease.InQuad));
    }

    /// <summary>Tweens the music volume to <paramref name="newVolume"/> over 0.35 s.</summary>
    public void SetVolumeSmoothly(float newVolume)
    {
        if (source != null)
            source.TweenFade(newVolume, SmoothVolumeSeconds);
    }
}
