using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

// Stand-in: only what the callers need until the full component lands.
public class CurrencyDropZone : Behaviour
{
    public bool isDefaultEnabled;

    public bool IsUnlocked { get; set; }

    public bool IsOpened { get; set; }

    public void OpenWithAnim()
    {
        gameObject.SetActive(true);
        IsOpened = true;
    }
}
