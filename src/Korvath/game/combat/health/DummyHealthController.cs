using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A shooting-range dummy's health: a hit's damage is scaled by the body part its collider belongs to, and a head
/// shot pays the dummy's head-shot earning and shows the head-shot text. One hit flag replaces the base's two;
/// changing it fades the dummy's colour to white (hittable) or grey.
/// </summary>
public class DummyHealthController : HealthController, ICharacterSetter, IDummyCharacterAttachment, IDummyHittable
{
    public const float ColorFadeSeconds = 0.25f;
    private static readonly int BaseColorId = Shader.PropertyToID("_BaseColor");
    private static readonly Color HittableColor = Color.white;
    private static readonly Color DownColor = new(0.55f, 0.55f, 0.55f, 1f);

    public Dictionary<BodyParts, float> damageMultipliersPerPart = [];
    public Dictionary<BodyParts, List<Collider>> bodyCollidersPerPart = [];
    public Renderer? renderer1;

    private readonly Dictionary<Collider, BodyParts> _bodyPartsPerCollider = [];
    private bool _canTakeHit = true;
    private Color _tint = HittableColor;
    private MaterialPropertyBlock? _block;
    private Func<Color>? _getTint;
    private Action<Color>? _setTint;

    public DummyCharacter? DummyCharacter { get; set; }

    public void SetCharacterRef(Character character) => DummyCharacter = character as DummyCharacter;

    public override bool CanTakeHit
    {
        get => _canTakeHit;
        set
        {
            _canTakeHit = value;
            int id = GetInstanceID();
            Tween.Kill(id);
            if (renderer1)
                Tween.To(_getTint ??= () => _tint, _setTint ??= SetTint, value ? HittableColor : DownColor, ColorFadeSeconds).SetId(id);
        }
    }

    protected override void Start()
    {
        MapColliders();
        base.Start();
    }

    /// <summary>Maps every listed collider to its part; called at the first frame and again after the lists change.</summary>
    public void MapColliders()
    {
        _bodyPartsPerCollider.Clear();
        foreach (KeyValuePair<BodyParts, List<Collider>> pair in bodyCollidersPerPart)
            for (int i = 0; i < pair.Value.Count; i++)
                if (pair.Value[i])
                    _bodyPartsPerCollider[pair.Value[i]] = pair.Key;
    }

    /// <summary>The part <paramref name="collider"/> belongs to (the body when it is not listed).</summary>
    public BodyParts PartOf(Collider collider) => _bodyPartsPerCollider.TryGetValue(collider, out BodyParts part) ? part : BodyParts.Body;

    public void GetDetailedDamage(int damage, Collider collider)
    {
        BodyParts part = PartOf(collider);
        float multiplier = damageMultipliersPerPart.TryGetValue(part, out float m) ? m : 1f;
        GetDamage((int)(multiplier * damage));
        if (part != BodyParts.Head || ShootingRangeManager.Current is not { } range)
            return;
        int earning = DummyCharacter && DummyCharacter!.dummyBrain ? DummyCharacter.dummyBrain!.dummyBrainData.earningWhenHs : 0;
        range.IncreaseEarning(earning, true);
        range.OnHsDamaged(collider.transform.position);
    }

    private void SetTint(Color color)
    {
        _tint = color;
        if (!renderer1)
            return;
        _block ??= new MaterialPropertyBlock();
        renderer1!.GetPropertyBlock(_block);
        _block.SetColor(BaseColorId, color);
        renderer1.SetPropertyBlock(_block);
    }
}
