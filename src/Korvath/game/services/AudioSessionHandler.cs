using Korvath.Engine.Audio;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Resets the platform's audio session after the application resumes (nothing to do on the desktop).</summary>
public static class AudioSessionHandler
{
    public static void ResetAudio() => AudioSettings.ResetOutput();
}
