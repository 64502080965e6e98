using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Shows the 3-D character previews behind the upgrade, skin and subscription screens: a preview stays
/// visible while any screen that wants it is open.
/// </summary>
public sealed class UICamObjectHandler : Behaviour
{
    public List<UICamObjectContainer> uiCamObjectContainers = [];

    /// <summary>Editor reference kept for the screens; this component does not use it.</summary>
    public GameObject? puppetCharacterHandler;

    public HashSet<UICamObjectType> activeTypes = [];
    public bool isActive;

    private readonly Dictionary<UICamObjectType, UICamObjectContainer> _uiCamObjectContainerMap = [];

    /// <summary>Shows or hides the preview of <paramref name="type"/> and notes whether any preview is wanted.</summary>
    public void SetCamObject(bool state, UICamObjectType type)
    {
        if (_uiCamObjectContainerMap.TryGetValue(type, out UICamObjectContainer container) && container.go)
            container.go!.SetActive(state);
        if (state)
            activeTypes.Add(type);
        else
            activeTypes.Remove(type);
        isActive = activeTypes.Count > 0;
    }

    /// <summary>The skin changer of the preview of <paramref name="type"/>, or null.</summary>
    public Component? GetCharacterSkinChanger(UICamObjectType type) =>
        _uiCamObjectContainerMap.TryGetValue(type, out UICamObjectContainer container) ? container.skinChanger : null;

    protected override void Awake()
    {
        foreach (UICamObjectContainer container in uiCamObjectContainers)
            _uiCamObjectContainerMap.Add(container.type, container);
    }
}
