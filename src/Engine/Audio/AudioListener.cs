namespace Korvath.Engine.Audio;

/// <summary>
/// The ears of the scene (on the main camera): 3D sources fade with their distance to the first enabled
/// listener. With no listener every source plays at its plain volume. The statics set the master volume
/// and pause all sound.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static float _volume = 1f;
    private static bool _pause;

    /// <summary>Master volume, 0-1.</summary>
    public static float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            AudioSystem.Backend.SetMasterVolume(_volume);
        }
    }

    /// <summary>Pauses every voice; sources keep their playing state and resume where they were.</summary>
    public static bool pause
    {
        get => _pause;
        set
        {
            _pause = value;
            AudioSystem.Backend.SetPaused(value);
        }
    }

    protected internal override void OnEnable() => AudioSystem.AddListener(this);

    protected internal override void OnDisable() => AudioSystem.RemoveListener(this);

    internal static void ResetStatics()
    {
        _volume = 1f;
        _pause = false;
    }
}
