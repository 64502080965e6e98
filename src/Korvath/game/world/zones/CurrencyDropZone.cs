using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

// Stand-in: only what the callers need until the full component lands.
public class CurrencyDropZone : Behaviour
{
    public bool isDefaultEnabled;

    /// <summary>The zone refuses payments while locked.</summary>
    public bool isLocked;

    /// <summary>The zone has been made available with its opening animation.</summary>
    public bool isOpened;

    /// <summary>Everything the zone asks for has been paid.</summary>
    public bool IsUnlocked { get; set; }

    public bool IsOpened
    {
        get => isOpened;
        set => isOpened = value;
    }

    public void LockZone(bool state) => isLocked = state;

    public void OpenWithAnim()
    {
        gameObject.SetActive(true);
        isOpened = true;
    }
}
