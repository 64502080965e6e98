namespace _Game.Scripts.Scripts_Korvath.Traps;

/// <summary>Something a trap strip switches on, with what the strip found.</summary>
public interface IActivatable
{
    void Activate(object data);
}
