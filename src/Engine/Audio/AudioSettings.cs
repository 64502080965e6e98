namespace Korvath.Engine.Audio;

/// <summary>Process-wide audio configuration.</summary>
public static class AudioSettings
{
    /// <summary>Resets the platform's audio session after an interruption; nothing to do on the desktop.</summary>
    public static void ResetOutput()
    {
    }

    /// <summary>The backend the running host plays through.</summary>
    public static IAudioBackend Backend => AudioSystem.Backend;
}
