namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A part that keeps its owner as an <see cref="Enemy"/>.</summary>
public interface IEnemyAttachment
{
    Enemy? Enemy { get; set; }
}
