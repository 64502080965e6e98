using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Haptics;
using OlvoStudio.Utilities;

namespace OlvoStudio.Managers;

/// <summary>
/// Camera-shake impulses, haptic presets and emphasis haptics (gated by the haptics switch), and the
/// click sound (gated by the sounds switch).
/// </summary>
public sealed class FeedbackManager : Singleton<FeedbackManager>
{
    /// <summary>The camera-shake source; without one impulses do nothing.</summary>
    public ImpulseSource? impulse;

    private static bool HapticsEnabled => PersistManager.Instance is not { } persist || persist.HapticsEnabled;

    private static bool SoundsEnabled => PersistManager.Instance is not { } persist || persist.SoundsEnabled;

    public void GenerateImpulse(float force)
    {
        if (impulse != null)
            impulse.GenerateImpulse(force);
    }

    /// <summary>Plays the device preset of the same number while the haptics switch is on.</summary>
    public void GenerateHaptic(HapticType type) => GenerateHaptic((HapticPreset)(int)type);

    private static void GenerateHaptic(HapticPreset preset)
    {
        if (HapticsEnabled)
            Haptics.Play(preset);
    }

    /// <summary>Plays an emphasis haptic (amplitude and frequency 0-1) while the haptics switch is on.</summary>
    public void GenerateHaptic(float amplitude, float frequency)
    {
        if (HapticsEnabled)
            Haptics.PlayEmphasis(amplitude, frequency);
    }

    /// <summary>The click sound, while the sounds switch is on.</summary>
    public void PlaySound()
    {
        if (SoundsEnabled)
            SoundManager.Instance?.PlaySound(SoundType.Click);
    }
}
