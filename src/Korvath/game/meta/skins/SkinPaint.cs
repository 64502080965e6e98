using Korvath.Engine;
using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.SkinSystem;

/// <summary>One painted part of a skin: the model part's name and its colour (and glow).</summary>
[Serializable]
public struct SkinPaint
{
    public string part;
    public Color color;
    public Color glow;
}
