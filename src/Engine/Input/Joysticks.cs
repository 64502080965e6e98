namespace Korvath.Engine;

/// <summary>On-screen joysticks registered by name while enabled ("Movement" is the player's).</summary>
public static class Joysticks
{
    private static readonly List<OnScreenJoystick> Registered = [];

    /// <summary>The enabled joystick registered under <paramref name="name"/>, or null.</summary>
    public static OnScreenJoystick? Get(string name)
    {
        for (int i = Registered.Count - 1; i >= 0; i--)
            if (Registered[i].joystickName == name)
                return Registered[i];
        return null;
    }

    internal static void Register(OnScreenJoystick j)
    {
        if (!Registered.Contains(j))
            Registered.Add(j);
    }

    internal static void Unregister(OnScreenJoystick j) => Registered.Remove(j);

    internal static void FeedFromKeys(float dt)
    {
        for (int i = 0; i < Registered.Count; i++)
            Registered[i].FeedFromKeys(dt);
    }

    internal static void Reset() => Registered.Clear();
}
