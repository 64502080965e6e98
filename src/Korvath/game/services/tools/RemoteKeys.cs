namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Fixed keys of raw remote objects and of the game server's account metadata.</summary>
public static class RemoteKeys
{
    /// <summary>The raw remote object that orders the tutorial steps.</summary>
    public const string TutorialOrder = "tutorial_order";

    /// <summary>The avatar entry of the account metadata.</summary>
    public const string Avatar = "avatar";
}
