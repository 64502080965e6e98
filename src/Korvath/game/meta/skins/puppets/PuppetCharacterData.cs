using System.Numerics;
using _Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.PuppetCharacter.SkinPuppet;

/// <summary>How the display puppet stands in one skin: its prop and its pose.</summary>
[Serializable]
public sealed class PuppetCharacterData
{
    /// <summary>Shown only in this skin; optional.</summary>
    public GameObject? weapon;

    /// <summary>Local rotation as Euler angles.</summary>
    public Vector3 rotation;
    public Vector3 position;
    public Vector3 scale = Vector3.One;
}

/// <summary>One skin's entry of the display puppet.</summary>
[Serializable]
public sealed class PuppetCharacterDataPerSkinType
{
    public CharacterSkinTypes skinTypes;
    public PuppetCharacterData puppetCharacterData = new();
}
