using Korvath.Engine;
using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.SkinSystem;

/// <summary>How a skin paints the character's model: parts it names take its colours, the others keep their own.</summary>
[Serializable]
public sealed class SkinContainer
{
    public List<SkinPaint> materials = [];

    public bool TryGetPaint(string part, out SkinPaint paint)
    {
        for (int i = 0; i < materials.Count; i++)
        {
            if (string.Equals(materials[i].part, part, StringComparison.Ordinal))
            {
                paint = materials[i];
                return true;
            }
        }
        paint = default;
        return false;
    }
}
