using _Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem;
using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath.PuppetCharacter.SkinPuppet;

/// <summary>
/// The skin shop's display puppet: per skin it shows that skin's prop, tells its animator the skin and eases
/// into the skin's pose. The magnifier calls <see cref="ChangeSkin"/> to preview a skin without wearing it.
/// </summary>
public sealed class PuppetCharacterHandler : PuppetSkinCharacter
{
    public const string SkinTypeParameter = "SkinType";
    public const float PoseSeconds = 0.18f;

    private static readonly int SkinTypeId = Animator.StringToHash(SkinTypeParameter);

    public Animator? animator;
    public List<PuppetCharacterDataPerSkinType> characterDataPerSkinType = [];

    private readonly Dictionary<CharacterSkinTypes, PuppetCharacterData> _characterDataBySkinType = [];

    /// <summary>The skin shown last.</summary>
    public CharacterSkinTypes Shown { get; private set; }

    protected override void Awake()
    {
        for (int i = 0; i < characterDataPerSkinType.Count; i++)
        {
            if (characterDataPerSkinType[i] is { } entry)
                _characterDataBySkinType.TryAdd(entry.skinTypes, entry.puppetCharacterData);
        }
    }

    public override void OnSkinChanged(CharacterSkinTypes skin) => ChangeSkin(skin);

    public void ChangeSkin(CharacterSkinTypes skin)
    {
        Shown = skin;
        foreach (PuppetCharacterData data in _characterDataBySkinType.Values)
        {
            if (data.weapon)
                data.weapon!.SetActive(false);
        }
        if (animator)
            animator!.SetInteger(SkinTypeId, (int)skin);
        if (!_characterDataBySkinType.TryGetValue(skin, out PuppetCharacterData? pose))
            return;
        if (pose.weapon)
            pose.weapon!.SetActive(true);
        Tween.KillTarget(transform);
        // Menus ease the pose in while the game stands paused under them.
        transform.TweenLocalRotate(pose.rotation, PoseSeconds).SetUpdate(true);
        transform.TweenLocalMove(pose.position, PoseSeconds).SetUpdate(true);
        transform.TweenScale(pose.scale, PoseSeconds).SetUpdate(true);
    }
}
