using System.Globalization;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using OlvoStudio.Pool;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The single factory of floating texts over world objects: damage numbers, the "Critical!" burst, loot
/// amounts with their icon, stacked loot lists and regeneration. Every text comes from an object pool as a
/// child of this canvas rectangle, follows its target, animates, fades and returns to its pool by itself.
/// </summary>
public sealed class FloaterTextCreator : Singleton<FloaterTextCreator>
{
    /// <summary>The critical burst's text.</summary>
    public const string CriticalText = "Critical!";

    // Radius of the random start spread around the target's point, in canvas units.
    private const float SpreadRadius = 50f;
    private const float IncomeScale = 0.7f;

    // Damage numbers appear on every hit: their texts are made once per value.
    [ProcessWide("a cache of the damage texts, the same in every host")]
    private static readonly string?[] DamageStrings = new string?[1000];

    /// <summary>Not used: no experience text is shown.</summary>
    public FloaterText? currentFloaterExpText;

    /// <summary>Not used: no experience text is shown.</summary>
    public FloaterText? floaterExpText;

    public FloaterDamageText? damageText;
    public FloaterRegenText? regenText;
    public FloaterCritText? cirtText;
    public FloaterIncomeText? incomeText;

    /// <summary>The canvas rectangle positions are computed in; this object's own when not set.</summary>
    public RectTransform? rectTransform;

    public List<DamageUiProps> damageUiPropsList = [];
    public List<CurrencyUiProps> currencyUiPropsList = [];

    /// <summary>Canvas units between a target's point and its text.</summary>
    public float yOffset = 150f;

    public MultipleIncomeFloaterUI? multipleFloaterIncomeHolder;

    private readonly Dictionary<DamageTypes, DamageUiProps> _damageUiPropsMap = [];
    private readonly Dictionary<CurrencyTypes, CurrencyUiProps> _currencyUiPropsMap = [];
    private Camera? _camera;
    private bool _ready;

    private RectTransform Rect => rectTransform ? rectTransform! : RectTransform.Of(gameObject);

    protected override void Start() => EnsureReady();

    /// <summary>The screen point of <paramref name="worldPosition"/> as a local point of the canvas rectangle (z 0).</summary>
    public Vector3 GetUIPositionFromWorld(Vector3 worldPosition)
    {
        EnsureReady();
        if (_camera is null || !_camera)
            return Vector3.Zero;
        Vector3 screen = _camera.WorldToScreenPoint(worldPosition);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(Rect, new Vector2(screen.X, screen.Y), null, out Vector2 local);
        return new Vector3(local.X, local.Y, 0f);
    }

    /// <summary>"-damage" in the grade's colour, tilted and scaled by the grade, over <paramref name="target"/>; lives about 1 s.</summary>
    public FloaterDamageText? CreateDamageText(int damage, Transform target, DamageTypes damageType, float? offset = null)
    {
        if (Spawn(damageText) is not { } floater)
            return null;
        EnsureReady();
        DamageUiProps props = _damageUiPropsMap.TryGetValue(damageType, out DamageUiProps p) ? p : new DamageUiProps { color = Color.white, scaleSize = 1f };
        Vector2 r = Spread();
        Follow(floater, target, new Vector3(r.X, r.Y + (offset ?? 2f * yOffset), 0f));
        SetText(floater, DamageString(damage), props.color);
        Transform t = floater.transform;
        t.localPosition = GetUIPositionFromWorld(target.position) + new Vector3(r.X, r.Y, 0f);
        t.localRotation = Quat.Euler(0f, 0f, Rng.Range(-45, 45));
        t.localScale = new Vector3(props.scaleSize);
        floater.Animate(0.2f);
        floater.Disappear(0.5f, 0.5f);
        return floater;
    }

    /// <summary>"Critical!" in red over <paramref name="target"/>.</summary>
    public FloaterCritText? CreateCritText(Transform target)
    {
        if (Spawn(cirtText) is not { } floater)
            return null;
        Vector2 r = Spread();
        Follow(floater, target, new Vector3(r.X, r.Y + yOffset, 0f));
        SetText(floater, CriticalText, Color.red);
        floater.Animate(0.2f);
        return floater;
    }

    /// <summary>
    /// The amount (two decimals at most, "0.##") followed by the currency's inline sprite, in white. With
    /// <paramref name="skipProcess"/> the text is only spawned and written: no follower, placement or animation.
    /// </summary>
    public FloaterIncomeText? CreateIncomeText(float income, Transform target, CurrencyTypes currencyTypes, bool skipProcess)
    {
        if (Spawn(incomeText) is not { } floater)
            return null;
        SetText(floater, IncomeString(income, currencyTypes), Color.white);
        if (skipProcess)
            return floater;
        Vector2 r = Spread();
        Follow(floater, target, new Vector3(r.X, r.Y + yOffset, 0f));
        Transform t = floater.transform;
        t.localPosition = GetUIPositionFromWorld(target.position) + new Vector3(r.X, r.Y, 0f);
        t.localRotation = Quaternion.Identity;
        t.localScale = new Vector3(IncomeScale);
        floater.Animate(0.5f);
        return floater;
    }

    /// <summary>"+regen HP" in green over <paramref name="target"/>.</summary>
    public FloaterRegenText? CreateRegenText(int regen, Transform target)
    {
        if (Spawn(regenText) is not { } floater)
            return null;
        Follow(floater, target, new Vector3(0f, 2f * yOffset, 0f));
        SetText(floater, "+" + regen.ToString(CultureInfo.InvariantCulture) + " HP", Color.green);
        Transform t = floater.transform;
        t.localPosition = GetUIPositionFromWorld(target.position + Vector3.UnitY);
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        floater.Animate(0.2f);
        return floater;
    }

    /// <summary>One loot line per group, stacked under one holder that rises and fades over <paramref name="duration"/>.</summary>
    public MultipleIncomeFloaterUI? CreateMultipleIncomeText(Transform target, List<CurrencyGroup> incomeVariables, float duration)
    {
        if (Spawn(multipleFloaterIncomeHolder) is not { } holder)
            return null;
        Follow(holder, target, new Vector3(0f, -2f, 0f));
        holder.transform.localScale = new Vector3(IncomeScale);
        holder.Animate(duration);
        Transform? lines = holder.body;
        for (int i = 0; i < incomeVariables.Count; i++)
        {
            CurrencyGroup group = incomeVariables[i];
            if (group is null || CreateIncomeText(group.value, target, group.currencyType, true) is not { } line)
                continue;
            if (lines is not null && lines)
                line.transform.SetParent(lines, worldPositionStays: true);
            line.transform.localScale = Vector3.One;
            line.transform.localPosition = Vector3.One;
        }
        return holder;
    }

    /// <summary>Shows nothing: no experience text is shown.</summary>
    public void CreateExpText(int exp, Transform target)
    {
    }

    /// <summary>The income text: the amount rounded to two decimals (halves to even) in the "0.##" form, then the currency's sprite.</summary>
    public static string IncomeString(float income, CurrencyTypes currencyTypes) =>
        Math.Round((decimal)income, 2, MidpointRounding.ToEven).ToString("0.##", CultureInfo.InvariantCulture)
        + "<sprite name=" + currencyTypes + ">";

    /// <summary>"-damage"; the texts of damages below 1000 are made once.</summary>
    public static string DamageString(int damage)
    {
        if ((uint)damage >= (uint)DamageStrings.Length)
            return "-" + damage.ToString(CultureInfo.InvariantCulture);
        return DamageStrings[damage] ??= "-" + damage.ToString(CultureInfo.InvariantCulture);
    }

    // PERF: every damage below 1000 gets its text when the creator starts (about 30 KB once), so the first hit
    // of each value in a fight does not build a string.
    private static void PrepareDamageStrings()
    {
        for (int i = 0; i < DamageStrings.Length; i++)
            DamageStrings[i] ??= "-" + i.ToString(CultureInfo.InvariantCulture);
    }

    private void EnsureReady()
    {
        if (_ready && _camera)
            return;
        if (!_ready)
        {
            _ready = true;
            PrepareDamageStrings();
            Prewarm(damageText, null);
            Prewarm(cirtText, CriticalText);
            _damageUiPropsMap.Clear();
            for (int i = 0; i < damageUiPropsList.Count; i++)
                _damageUiPropsMap.TryAdd(damageUiPropsList[i].damageType, damageUiPropsList[i]);
            _currencyUiPropsMap.Clear();
            for (int i = 0; i < currencyUiPropsList.Count; i++)
                _currencyUiPropsMap.TryAdd(currencyUiPropsList[i].currencyType, currencyUiPropsList[i]);
        }
        _camera = CameraManager.Instance is { } cameras ? cameras.MainCamera : Camera.main;
    }

    /// <summary>Floaters of each kind made ahead of the fight, so the first hits and crits take them from the pool.</summary>
    public int prewarmCount = 6;

    // Each made floater gets its callbacks and, for fixed texts, its text, so its first show makes nothing new.
    private void Prewarm<T>(T? template, string? fixedText)
        where T : FloaterUI
    {
        if (template is null || !template || prewarmCount <= 0)
            return;
        var made = new T[prewarmCount];
        for (int i = 0; i < made.Length; i++)
        {
            made[i] = ObjectPools.CreateObject(template, transform);
            made[i].Prepare();
            if (fixedText is not null)
            {
                SetText(made[i], fixedText, Color.red);
                // Laid out once here, so the first burst of the fight lays out nothing new.
                if (made[i] is FloaterText { text: { } text } && text)
                    text.ForceMeshUpdate();
            }
        }
        for (int i = 0; i < made.Length; i++)
            ObjectPools.DestroyObject(made[i].gameObject);
    }

    private T? Spawn<T>(T? template)
        where T : FloaterUI
    {
        if (template is null || !template)
        {
            Log.Warning("FloaterTextCreator: no template for " + typeof(T).Name + ".", this);
            return null;
        }
        T floater = ObjectPools.CreateObject(template, transform);
        floater.MarkSpawned();
        floater.OnSpawn();
        return floater;
    }

    private static void Follow(FloaterUI floater, Transform target, Vector3 offset)
    {
        if (floater.followerFromUI is not { } follower || !follower)
            return;
        follower.target = target;
        follower.offset = offset;
        follower.enabled = true;
    }

    private static void SetText(FloaterUI floater, string value, Color color)
    {
        if (floater is not FloaterText { text: { } text } || !text)
            return;
        text.text = value;
        text.color = color;
    }

    // A random point inside the spread circle, never below the target.
    private static Vector2 Spread()
    {
        Vector2 r = Rng.insideUnitCircle * SpreadRadius;
        return new Vector2(r.X, MathF.Abs(r.Y));
    }
}
