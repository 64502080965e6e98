using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.IAPShop;
using _Game.Scripts.Scripts_Korvath.SkinSystem;
using _Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem;
using _Game.Scripts.Scripts_Korvath.UI.SettingsPart;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using _Game.Scripts.Scripts_Korvath.WeaponShop.MeleeWeaponShop;
using _Game.Scripts.UI;
using _Game.Scripts.UI.WardrobeSystem;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace Korvath.Content.Scenes;

/// <summary>Designer tuning of the meta screens ("Meta/Meta", assets/resources/Meta/Meta.json).</summary>
public sealed class MetaTuning
{
    /// <summary>The zones that buy the two weapon shops: their counter pads stand there once bought.</summary>
    public string weaponShopZone = "weapon_shop";
    public string meleeShopZone = "mle_wpn_shop";

    /// <summary>Where a pad stands when the base has no such zone.</summary>
    public float[] weaponShopPoint = [-20f, 0f, 0f];
    public float[] meleeShopPoint = [-20f, 0f, -6f];
    public float interactRadius = 2.2f;
    public float[] testRangePoint = [45f, 0f, -45f];
    public float cardSpacing = 330f;

    /// <summary>The HUD settings gear from the top-left corner (x right, y up, canvas units): in the base, and in the shooting range.</summary>
    public float[] settingsButtonPoint = [75f, -680f];
    public float[] settingsButtonRangePoint = [75f, -170f];

    /// <summary>Where the skin shop's display puppet stands, far off the map (it is seen only through its own camera).</summary>
    public float[] skinPreviewPoint = [400f, 60f, 400f];
    public List<Card> rangedCards = [];
    public List<Card> meleeCards = [];
    public List<Skin> skins = [];

    public sealed class Card
    {
        public string data = "";
        public string name = "";
    }

    public sealed class Skin
    {
        public int skin;
        public string name = "";
        public float scale = 1f;

        /// <summary>The display puppet's turn in this skin (degrees about up; 0 faces the viewer square on).</summary>
        public float previewYaw;

        /// <summary>Colour of the prop the display puppet holds in this skin; none without.</summary>
        public float[]? prop;
        public List<Paint> paints = [];
    }

    public sealed class Paint
    {
        public string part = "";
        public float[]? color;
        public float[]? glow;
    }

    public static Vector3 Point(float[]? xyz) => Content.Prefabs.CastTuning.Point(xyz);

    public static Color ColorOf(float[]? rgb, float fallback = 1f) =>
        rgb is { Length: >= 3 } ? new Color(rgb[0], rgb[1], rgb[2], 1f) : new Color(fallback, fallback, fallback, fallback == 0f ? 0f : 1f);

    public static MetaTuning Load()
    {
        MetaTuning? loaded = Resources.LoadJson<MetaTuning>(Level1Meta.ResourcePath);
        if (loaded is null)
        {
            Log.Warning("Meta: " + Level1Meta.ResourcePath + " is missing or unreadable; the built-in defaults are used.");
            return new MetaTuning();
        }
        return loaded;
    }
}
