namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Something attack range controllers may choose while <see cref="CanBeLocked"/>.</summary>
public interface ILockable
{
    bool CanBeLocked { get; set; }
}
