using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The template effect of one <see cref="FxTypes"/>.</summary>
public struct FxContainer
{
    public FxTypes fxTypes;
    public ParticleSystem? fx;
}
