namespace Korvath.Engine;

/// <summary>Facts about the running application and the quit request. Set up by the host.</summary>
public static partial class Application
{
    public static string productName { get; set; } = "Korvath";

    public static string companyName { get; set; } = "Olvo";

    /// <summary>The build's version (a build setting).</summary>
    public static string version { get; set; } = "0.1.1";

    public static string identifier { get; set; } = "com.olvo.korvath";

    public static string engineName => "Korvath Engine";

    public static string engineVersion => "1.0.0";

    public static RuntimePlatform platform { get; set; } = RuntimePlatform.Desktop;

    public static bool isEditor => false;

    public static bool isPlaying { get; internal set; }

    /// <summary>The folder where saves, preferences and logs live.</summary>
    public static string persistentDataPath { get; internal set; } = string.Empty;

    /// <summary>Frames per second the desktop host aims for (60 by default).</summary>
    public static int targetFrameRate { get; set; } = 60;

    public static bool isFocused { get; internal set; } = true;

    /// <summary>Raised once during the quit sequence, after OnApplicationQuit.</summary>
    public static event Action? quitting;

    internal static bool QuitRequested { get; set; }

    /// <summary>Asks the host to finish the current frame and run the quit sequence.</summary>
    public static void Quit() => QuitRequested = true;

    internal static void RaiseQuitting()
    {
        try
        {
            quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception("Application: a quitting handler threw.", e);
        }
    }

    internal static void ResetCore()
    {
        quitting = null;
        QuitRequested = false;
        isFocused = true;
        isPlaying = false;
        targetFrameRate = 60;
    }
}

public enum RuntimePlatform
{
    Desktop = 0,
    Android = 11,
    IPhonePlayer = 8,
    WebGL = 17,
}

/// <summary>Size of the game's screen in pixels (the window's client area on the desktop).</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1080;

    public static int height { get; internal set; } = 1920;

    public static float dpi { get; internal set; } = 160f;

    /// <summary>Resizes the screen (headless hosts and the desktop backend).</summary>
    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}
