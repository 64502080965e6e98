namespace _Game.Scripts.Scripts_Korvath.Tutorial;

// Stand-in: only what the callers need until the full component lands.
public static class TutorialHandler
{
    public static event Action? onWeaponShopTutorialDone;

    public static void RaiseWeaponShopTutorialDone() => onWeaponShopTutorialDone?.Invoke();
}
