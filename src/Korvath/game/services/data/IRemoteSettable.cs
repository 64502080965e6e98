namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A component that replaces its editor data by remote values when it is created.</summary>
public interface IRemoteSettable
{
    void LoadRemoteData();
}
