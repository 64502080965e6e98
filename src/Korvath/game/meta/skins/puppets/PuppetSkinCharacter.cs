using _Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem;
using _Game.Scripts.Scripts_Korvath.SkinSystem;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.PuppetCharacter.SkinPuppet;

/// <summary>A menu display character: it shows the worn skin when enabled and follows every change while enabled.</summary>
public abstract class PuppetSkinCharacter : Behaviour
{
    private Action<CharacterSkinTypes>? _onSkinChanged;

    public abstract void OnSkinChanged(CharacterSkinTypes skin);

    protected override void OnEnable()
    {
        OnSkinChanged(SkinManager.LastSelectedCharacterSkin);
        SkinManager.onSkinChanged += _onSkinChanged ??= OnSkinChanged;
    }

    protected override void OnDisable() => SkinManager.onSkinChanged -= _onSkinChanged;
}
