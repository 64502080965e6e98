namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The sound and music tables of the framework's managers and the game's payment-sound interval.</summary>
public sealed class SoundSettings : Settings
{
    /// <summary>Seconds between two payment sounds while paying into a drop zone.</summary>
    public float currencySoundInterval = 0.35f;
}
