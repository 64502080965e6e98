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

[Serializable]
public sealed class CharacterSkinContainer
{
    public Skins.CharacterSkinTypes characterSkinTypes;
    public SkinContainer skinContainer = new();
}

/// <summary>The worn skin, saved under "skins"; also the skins the player has obtained.</summary>
public sealed class SkinSaveData
{
    [JsonProperty("characterSkin")]
    public Skins.CharacterSkinTypes characterSkin;

    /// <summary>Store and subscription skins the player has obtained (the default skin is always owned).</summary>
    [JsonProperty("ownedSkins")]
    public List<Skins.CharacterSkinTypes>? ownedSkins;
}
