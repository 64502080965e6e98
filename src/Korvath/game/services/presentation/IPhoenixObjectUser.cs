namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Uses a <see cref="PhoenixObject"/> and is handed the reborn one when the old one is destroyed.</summary>
public interface IPhoenixObjectUser
{
    void SetPhoenix(PhoenixObject phoenixObject);
}
