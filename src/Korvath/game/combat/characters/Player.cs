namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The player's character, reached everywhere as <c>MiniGameManager.Instance.playerRef</c>. Its own parts come with the fight.</summary>
public class Player : ArmoredCharacter
{
}
