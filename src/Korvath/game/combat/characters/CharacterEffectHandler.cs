using Korvath.Engine;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A keyed on/off effect of a character: on while at least one key is held. Callers hold and release their
/// own keys, so the effect switches on with the first key and off with the last.
/// </summary>
public abstract class CharacterEffectHandler : Behaviour, IArmoredCharacterAttachment, ICharacterSetter, IEffectSetter
{
    public ArmoredCharacter? ArmoredCharacter { get; set; }
    public ParticleSystem? fx;
    private readonly HashSet<int> _hasEffectLocks = [];

    public bool HasEffect => _hasEffectLocks.Count > 0;

    public virtual void SetCharacterRef(Character character) => ArmoredCharacter = character as ArmoredCharacter;

    /// <summary>Holds (true) or releases (false) the effect under <paramref name="key"/>.</summary>
    public virtual void SetEffect(bool state, int key)
    {
        bool had = HasEffect;
        if (state)
            _hasEffectLocks.Add(key);
        else
            _hasEffectLocks.Remove(key);
        if (HasEffect != had)
            MakeEffect(HasEffect);
    }

    protected abstract void MakeEffect(bool state);
}
