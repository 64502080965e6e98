/*
 * Applies a skin to one character model. Awake indexes the per-skin containers by type and records
 * each mesh renderer with its starting property block. Enabling dresses the model in the last
 * selected skin and then follows skin changes until it is disabled. ChangeSkin does the work: it
 * paints the recorded parts, swaps the accessory objects and, where the new skin has a container,
 * sets scale and heights. Painting covers only recorded parts, so a renderer added under the model
 * after Awake keeps its look.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem;
using Korvath.Engine;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem;

/// <summary>
/// Dresses a character model in the worn skin: paints the model's parts in the skin's colours (parts the
/// skin leaves out keep their own), shows the skin's accessories, and sets its size and height.
/// </summary>
public sealed class CharacterSkinChanger : Behaviour
{
    private static readonly int BaseColorId = Shader.PropertyToID("_BaseColor");
    private static readonly int EmissionId = Shader.PropertyToID("_EmissionColor");

    /// <summary>The model that is dressed (its renderers are painted; it is scaled and lifted).</summary>
    public Transform? renderer1;
    public Transform? healthBar;
    public List<SkinHandleContainer> skinHandleContainers = [];
    public bool changeTransformValues = true;

    private readonly Dictionary<CharacterSkinTypes, SkinHandleContainerData> _skinContainerMap = [];
    private readonly List<(Renderer Renderer, MaterialPropertyBlock Original)> _parts = [];
    /// <summary>
    /// Starts at Default, so a first request for Default returns early and leaves the model as it
    /// was set up.
    /// </summary>
    private CharacterSkinTypes _currentSkinTypes = CharacterSkinTypes.Default;
    private Action<CharacterSkinTypes>? _onSkinChanged;

    public CharacterSkinTypes CurrentSkin => _currentSkinTypes;

    protected override void Awake()
    {
        for (int i = 0; i < skinHandleContainers.Count; i++)
        {
            // The first entry for a skin type wins; a later duplicate is ignored.
            if (skinHandleContainers[i] is { } entry)
                _skinContainerMap.TryAdd(entry.skinType, entry.skinHandleContainerData);
        }
        CollectParts();
    }

    protected override void OnEnable()
    {
        // Dressing on each enable catches up with a skin change made while this was disabled and
        // not subscribed.
        HandleSkinAtStart();
        SkinManager.onSkinChanged += _onSkinChanged ??= ChangeSkin;
    }

    protected override void OnDisable() => SkinManager.onSkinChanged -= _onSkinChanged;

    /// <summary>Dresses in the worn skin.</summary>
    public void HandleSkinAtStart() => ChangeSkin(SkinManager.LastSelectedCharacterSkin);

    public void ChangeSkin(CharacterSkinTypes skin)
    {
        // The current skin is recorded only past this check, so a skin that could not be looked up
        // can be requested again later.
        if (SkinManager.Instance is not { } manager || !manager.TryGetSkinContainer(skin, out SkinContainer container) || skin == _currentSkinTypes)
            return;
        CharacterSkinTypes previous = _currentSkinTypes;
        _currentSkinTypes = skin;
        Paint(container);

        // The old accessories are hidden before the new ones are shown, so an object listed by
        // both skins ends up active.
        if (_skinContainerMap.TryGetValue(previous, out SkinHandleContainerData? old))
            SetObjects(old, false);
        if (!_skinContainerMap.TryGetValue(skin, out SkinHandleContainerData? data))
            return;
        SetObjects(data, true);
        if (changeTransformValues && renderer1 != null)
        {
            renderer1.localScale = Vector3.One * data.scaleFactor;
            // The whole local position is replaced, so X and Z become 0 whatever they were before.
            renderer1.localPosition = new Vector3(0f, data.yOffset, 0f);
        }
        if (healthBar != null)
            healthBar.localPosition = new Vector3(0f, data.healthBarLocalY, 0f);
    }

    private void CollectParts()
    {
        _parts.Clear();
        if (renderer1 == null)
            return;
        foreach (MeshRenderer part in renderer1.GetComponentsInChildren<MeshRenderer>(true))
        {
            var original = new MaterialPropertyBlock();
            // Read before any painting, because Paint puts this block back on parts that a skin
            // leaves out.
            part.GetPropertyBlock(original);
            _parts.Add((part, original));
        }
    }

    private void Paint(SkinContainer container)
    {
        for (int i = 0; i < _parts.Count; i++)
        {
            (Renderer part, MaterialPropertyBlock original) = _parts[i];
            if (part == null)
                continue;
            // Parts are matched by their object's exact name, case included, so renaming a model
            // part detaches it from its paint.
            if (!container.TryGetPaint(part.gameObject.name, out SkinPaint paint))
            {
                part.SetPropertyBlock(original);
                continue;
            }
            // A fresh block for each paint keeps the previous skin's glow from carrying over.
            var block = new MaterialPropertyBlock();
            block.SetColor(BaseColorId, paint.color);
            // A black glow sums to 0 and sets no emission, leaving the material's own; a glow of
            // (0, 0, 0.2) sums to 0.2 and is set.
            if (paint.glow.r + paint.glow.g + paint.glow.b > 0f)
                block.SetColor(EmissionId, paint.glow);
            part.SetPropertyBlock(block);
        }
    }

    private static void SetObjects(SkinHandleContainerData data, bool state)
    {
        for (int i = 0; i < data.specificObjects.Count; i++)
        {
            if (data.specificObjects[i] is { } go && go)
                go.SetActive(state);
        }
    }
}
