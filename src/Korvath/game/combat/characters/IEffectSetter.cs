namespace _Game.Scripts.Scripts_Korvath;

/// <summary>How weapons reach a character's keyed effect (burning) without knowing its class.</summary>
public interface IEffectSetter
{
    void SetEffect(bool state, int key);
}
