using Korvath.Engine;
using Newtonsoft.Json;
using _Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem;

namespace _Game.Scripts.Scripts_Korvath.SkinSystem;

/// <summary>The worn skin, saved under "skins"; also the skins the player has obtained.</summary>
public sealed class SkinSaveData
{
    [JsonProperty("characterSkin")]
    public CharacterSkinTypes characterSkin;

    /// <summary>Store and subscription skins the player has obtained (the default skin is always owned).</summary>
    [JsonProperty("ownedSkins")]
    public List<CharacterSkinTypes>? ownedSkins;
}
