namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A character that carries weapons and health. So far only its health controller is wired.</summary>
public class ArmoredCharacter : Character
{
    public CharacterHealthController? characterHealthController;
}
