using Korvath.Engine;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A two-layer fill bar: <see cref="fill"/> shows the value, <see cref="passiveFill"/> runs ahead of it to show the change.</summary>
public class Bar : Behaviour
{
    public Image? fill;
    public Image? passiveFill;
}
