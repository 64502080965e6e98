using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The look of one grade of damage number: its colour and the scale it starts at.</summary>
public struct DamageUiProps
{
    public DamageTypes damageType;
    public Color color;
    public float scaleSize;
}
