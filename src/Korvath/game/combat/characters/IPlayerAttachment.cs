namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A part that keeps its owner as the <see cref="Player"/>.</summary>
public interface IPlayerAttachment
{
    Player? Player { get; set; }
}
