using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using BrevantSDK.Core;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.Extensions;

/// <summary>
/// The game's shared toolbox: restartable timed routines, the tables between the game's enumerations and
/// their stable string keys, number, time and text formatting for the screens, small geometry tests, the
/// support mail and collection helpers. Stateless.
/// </summary>
public static partial class KorvathExtensions
{
    // ---- timed routines ----

    /// <summary>Stops <paramref name="routine"/> on <paramref name="host"/> when there is one; the caller's handle is left as it is.</summary>
    public static void StopCoroutineSafely(this Behaviour host, Coroutine? routine)
    {
        if (routine is not null)
            host.StopCoroutine(routine);
    }

    /// <summary>Stops the routine held in <paramref name="routine"/>, starts <paramref name="body"/> and holds the new handle: one routine at a time.</summary>
    public static void ResetCoroutine(this Behaviour host, ref Coroutine? routine, IEnumerator body)
    {
        if (routine is not null)
            host.StopCoroutine(routine);
        routine = host.StartCoroutine(body);
    }

    /// <summary>Stops the held routine and clears the handle.</summary>
    public static void StopCoroutineAndSetNull(this Behaviour host, ref Coroutine? routine)
    {
        if (routine is not null)
            host.StopCoroutine(routine);
        routine = null;
    }

    // ---- keys and enumeration tables ----

    /// <summary>The upgrade-data and weapon-shop key of a weapon; null for Deleted and DefaultBazooka.</summary>
    public static string? GetWeaponKey(WeaponTypes weaponTypes) => weaponTypes switch
    {
        WeaponTypes.Pistol => "pistol",
        WeaponTypes.Smg => "smg",
        WeaponTypes.Rifle => "auto_rifle",
        WeaponTypes.Shotgun => "shotgun",
        WeaponTypes.Sniper => "sniper",
        WeaponTypes.BurstRifle => "burst_rifle",
        WeaponTypes.Deagle => "deagle",
        WeaponTypes.Wrap => "wrap",
        WeaponTypes.Machette => "machette",
        WeaponTypes.Kukri => "kukri",
        WeaponTypes.Axe => "axe",
        WeaponTypes.PolygonPistol => "polygon_pistol",
        WeaponTypes.SpecialWeapon1 => "special_weapon_1",
        WeaponTypes.SpecialWeapon2 => "special_weapon_2",
        WeaponTypes.SpecialAxe => "special_axe",
        WeaponTypes.IronManTurret => "iron_man_turret",
        WeaponTypes.IronManBlade => "iron_man_blade",
        _ => null,
    };

    /// <summary>The analytics id of a tutorial step; null for the steps that send none.</summary>
    public static string? GetTutorialEventId(TutorialSteps step) => step switch
    {
        TutorialSteps.PickWrap => "wrap_picked",
        TutorialSteps.ChopFirstTrees => "trees_cut",
        TutorialSteps.PickPistol => "pistol_picked",
        _ => null,
    };

    /// <summary>Steps finished by opening a drop zone.</summary>
    public static bool IsDropZoneTutorialStep(TutorialSteps step) => step is TutorialSteps.UnlockCampFire or TutorialSteps.UnlockStage1Door
        or TutorialSteps.UnlockUpgradeShop or TutorialSteps.UnlockWeaponShop or TutorialSteps.UnlockMeleeWeaponShop
        or TutorialSteps.UnlockExchanger or TutorialSteps.UnlockPolygon;

    /// <summary>Steps finished inside a screen the camera snaps to.</summary>
    public static bool IsSnapZoneTutorialStep(TutorialSteps step) => step is TutorialSteps.MakeFirstUpgrades or TutorialSteps.UpgradeFirstWeapon
        or TutorialSteps.UpgradeFirstMeleeWeapon or TutorialSteps.CloseExchanger or TutorialSteps.OpenPolygon;

    /// <summary>Whether the weapon is sold in the store.</summary>
    public static bool IsWeaponIAP(WeaponTypes weaponTypes) => GetProductType(weaponTypes, out _);

    /// <summary>The store product of a weapon sold in the store.</summary>
    public static bool GetProductType(WeaponTypes weaponTypes, out ProductTypes? productType)
    {
        productType = weaponTypes switch
        {
            WeaponTypes.SpecialWeapon1 => ProductTypes.SpecialGun1,
            WeaponTypes.SpecialWeapon2 => ProductTypes.SpecialGun2,
            _ => null,
        };
        return productType is not null;
    }

    public static bool IsWeaponSubscription(WeaponTypes weaponTypes) => weaponTypes == WeaponTypes.IronManBlade;

    public static bool IsWeaponMelee(WeaponTypes weaponTypes) => weaponTypes is WeaponTypes.Wrap or WeaponTypes.Machette
        or WeaponTypes.Kukri or WeaponTypes.Axe or WeaponTypes.SpecialAxe or WeaponTypes.IronManBlade;

    public static bool IsWeaponTwoHanded(WeaponTypes weaponTypes) => weaponTypes is WeaponTypes.Rifle or WeaponTypes.Shotgun
        or WeaponTypes.Sniper or WeaponTypes.BurstRifle or WeaponTypes.SpecialWeapon2;

    /// <summary>The navigation area mask of an area id.</summary>
    public static int GetAreaMaskFromAreaID(int id) => 1 << id;

    /// <summary>Stats that belong to a weapon rather than to the character.</summary>
    public static bool IsUpgradeCharacterType(UpgradeTypes upgradeTypes) => upgradeTypes is UpgradeTypes.Damage
        or UpgradeTypes.FireInterval or UpgradeTypes.Range or UpgradeTypes.Accuracy;

    /// <summary>
    /// Analytics form of a segment: every "_" removed and the character after it upper-cased (current
    /// culture); "a_b_c" gives "aBC". Null, empty and texts without "_" come back as they are.
    /// </summary>
    public static string? ConvertToCamelCase(string? segment)
    {
        if (string.IsNullOrEmpty(segment) || !segment.Contains('_', StringComparison.Ordinal))
            return segment;
        var sb = new StringBuilder(segment.Length);
        bool upper = false;
        foreach (char c in segment)
        {
            if (c == '_')
            {
                upper = true;
                continue;
            }
            sb.Append(upper ? char.ToUpper(c, CultureInfo.CurrentCulture) : c);
            upper = false;
        }
        return sb.ToString();
    }

    // ---- numbers, time and text ----

    public static float ToNegative(this float f) => -MathF.Abs(f);

    public static float ToPositive(this float f) => MathF.Abs(f);

    public static bool IsPositive(this float f) => f > 0f;

    /// <summary>Maps <paramref name="n"/> linearly from [xMin, xMax] onto [yMin, yMax]; clamped to the output range when asked.</summary>
    public static float RemapW(this float n, float xMin, float xMax, float yMin, float yMax, bool clamp = false)
    {
        float v = (n - xMin) / (xMax - xMin) * (yMax - yMin) + yMin;
        return clamp ? Math.Clamp(v, MathF.Min(yMin, yMax), MathF.Max(yMin, yMax)) : v;
    }

    /// <summary>The mirrored mapping: inStart goes to outEnd and inEnd to outStart; unclamped.</summary>
    public static float InverseRemap(float value, float inStart, float inEnd, float outStart, float outEnd) =>
        (1f - (value - inStart) / (inEnd - inStart)) * (outEnd - outStart) + outStart;

    /// <summary>The value nearest to <paramref name="target"/>; ties prefer the first, then the second.</summary>
    public static float ClosestTo(float target, float value1, float value2, float value3)
    {
        float best = value1;
        if (MathF.Abs(value2 - target) < MathF.Abs(best - target))
            best = value2;
        if (MathF.Abs(value3 - target) < MathF.Abs(best - target))
            best = value3;
        return best;
    }

    public static int RoundUpToNearestTen(float n) => (int)MathF.Ceiling(n / 10f) * 10;

    /// <summary>The value on a grid of 0.05: ×20, rounded half to even, ÷20 (so 0.125 gives 0.1 and 0.375 gives 0.4).</summary>
    public static float RoundToNearestTenth(float n) => MathF.Round(n * 20f, MidpointRounding.ToEven) / 20f;

    /// <summary>The value rounded to two decimals (half to even) in the "0.##" form of the current culture.</summary>
    public static string ConvertFloatToString(float value) =>
        Math.Round((decimal)value, 2, MidpointRounding.ToEven).ToString("0.##", CultureInfo.CurrentCulture);

    /// <summary>"mm:ss" for whole seconds: 65 gives 01:05, 600 gives 10:00, 3600 gives 60:00.</summary>
    public static string IntToFormattedTime(int seconds)
    {
        int minutes = seconds / 60;
        int rest = seconds % 60;
        return (minutes < 10 ? "0" : "") + minutes.ToString(CultureInfo.InvariantCulture) + ":"
            + (rest < 10 ? "0" : "") + rest.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>As <see cref="IntToFormattedTime"/> for a count of seconds that may carry a fraction (dropped).</summary>
    public static string IntToFormattedTimeSeconds(float seconds) => IntToFormattedTime((int)seconds);

    /// <summary>A short time: "1m 15d" from 30 days (m = months of 30 days), "2d 3h", "4h 5m", else "6m".</summary>
    public static string ToSingleLetterString(this TimeSpan time)
    {
        var c = CultureInfo.InvariantCulture;
        int days = (int)time.TotalDays;
        if (days >= 30)
            return string.Format(c, "{0}m {1}d", days / 30, days % 30);
        if (days >= 1)
            return string.Format(c, "{0}d {1}h", days, time.Hours);
        if (time.TotalHours >= 1)
            return string.Format(c, "{0}h {1}m", (int)time.TotalHours, time.Minutes);
        return string.Format(c, "{0}m", (int)time.TotalMinutes);
    }

    /// <summary>Three texts along one slide value: t ≤ 0 mixes first and second at t + 1, t &gt; 0 mixes second and third at t.</summary>
    public static string LerpString(string first, string second, string third, float t) =>
        t <= 0f ? LerpBetweenTwoStrings(first, second, Math.Clamp(t + 1f, 0f, 1f)) : LerpBetweenTwoStrings(second, third, Math.Clamp(t, 0f, 1f));

    /// <summary>As <see cref="LerpBetweenTwoStrings"/> with t clamped to 0..1.</summary>
    public static string LerpString(string start, string end, float t) => LerpBetweenTwoStrings(start, end, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// The first (1 − t)·length characters of <paramref name="start"/> followed by the first t·length of
    /// <paramref name="end"/>, both counts rounded half to even. Counts outside a text are held to it.
    /// </summary>
    public static string LerpBetweenTwoStrings(string start, string end, float t)
    {
        int a = Math.Clamp((int)MathF.Round((1f - t) * start.Length, MidpointRounding.ToEven), 0, start.Length);
        int b = Math.Clamp((int)MathF.Round(t * end.Length, MidpointRounding.ToEven), 0, end.Length);
        return string.Concat(start.AsSpan(0, a), end.AsSpan(0, b));
    }

    /// <summary>
    /// A price text with the current culture's currency symbol in front or behind, its number multiplied by
    /// <paramref name="factor"/> in the same form with two decimals; null for any other text.
    /// </summary>
    public static string? MultiplyCurrencyValue(string? text, decimal factor)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        var culture = CultureInfo.CurrentCulture;
        string symbol = culture.NumberFormat.CurrencySymbol;
        if (symbol.Length == 0)
            return null;
        if (text.StartsWith(symbol, StringComparison.Ordinal)
            && decimal.TryParse(text.AsSpan(symbol.Length), NumberStyles.Number, culture, out decimal front))
            return string.Format(culture, "{0}{1:F2}", symbol, front * factor);
        if (text.EndsWith(symbol, StringComparison.Ordinal)
            && decimal.TryParse(text.AsSpan(0, text.Length - symbol.Length), NumberStyles.Number, culture, out decimal back))
            return string.Format(culture, "{0:F2}{1}", back * factor, symbol);
        return null;
    }

    // ---- geometry and scene objects ----

    /// <summary>The point turned by <paramref name="degrees"/> about the vertical axis through <paramref name="pivot"/>.</summary>
    public static Vector3 RotatePointAroundPivotY(Vector3 point, Vector3 pivot, float degrees) =>
        pivot + Vector3.Transform(point - pivot, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Mathf.Deg2Rad));

    /// <summary>t ≤ 0: from start to mid at t + 1; t &gt; 0: from mid to end at t (both clamped to 0..1).</summary>
    public static Vector3 Lerp3Number(Vector3 start, Vector3 mid, Vector3 end, float t) =>
        t <= 0f ? start + (mid - start) * Math.Clamp(t + 1f, 0f, 1f) : mid + (end - mid) * Math.Clamp(t, 0f, 1f);

    /// <summary><paramref name="count"/> evenly spaced points from start to end inclusive; empty for a count of one or less.</summary>
    public static List<Vector3> FindPositions(Vector3 start, Vector3 end, int count)
    {
        var result = new List<Vector3>(Math.Max(count, 0));
        if (count <= 1)
            return result;
        for (int i = 0; i < count; i++)
            result.Add(Vector3.Lerp(start, end, i / (float)(count - 1)));
        return result;
    }

    public static Vector3 GetClosestPointOnLineSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float t = Math.Clamp(Vector3.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Where the point projects on the line through a and b: 0 at a, 1 at b, unclamped.</summary>
    public static float GetNormalizedPositionBetween(Vector3 point, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        return Vector3.Dot(point - a, ab) / ab.LengthSquared();
    }

    public static bool IsInFront(this Transform transform, Vector3 target) =>
        Vector3.Dot(transform.forward, target - transform.position) > 0f;

    public static bool IsFirstPointCloser(this Transform transform, Vector3 p1, Vector3 p2) =>
        Vector3.Distance(transform.position, p1) < Vector3.Distance(transform.position, p2);

    /// <summary>The position of the nearest transform (the first of equals); the zero vector for none.</summary>
    public static Vector3 FindClosestPosition(List<Transform>? transforms, Vector3 position)
    {
        if (transforms is null || transforms.Count == 0)
            return Vector3.Zero;
        Vector3 best = Vector3.Zero;
        float bestSqr = float.PositiveInfinity;
        for (int i = 0; i < transforms.Count; i++)
        {
            Vector3 p = transforms[i].position;
            float d = Vector3.DistanceSquared(p, position);
            if (d < bestSqr)
            {
                bestSqr = d;
                best = p;
            }
        }
        return best;
    }

    /// <summary>The dominant horizontal direction as a unit step on x, else on z; the zero vector for a near-zero input.</summary>
    public static Vector3 NormalizeRemap01(Vector3 v)
    {
        if (MathF.Abs(v.X) > 0.01f)
            return v with { X = MathF.Sign(v.X) };
        if (MathF.Abs(v.Z) > 0.01f)
            return v with { Z = MathF.Sign(v.Z) };
        return Vector3.Zero;
    }

    /// <summary>Whether the point lies inside the camera's view and in front of it; the distance is not tested.</summary>
    public static bool IsPointVisible(Camera camera, Vector3 point, float maxDistance)
    {
        _ = maxDistance;
        Vector3 v = camera.WorldToViewportPoint(point);
        return v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f && v.Z > 0f;
    }

    /// <summary>Puts <paramref name="from"/> at the pose of <paramref name="to"/> (unit scale) and back under its old parent, keeping that world pose.</summary>
    public static void SetAllTransform(Transform from, Transform to)
    {
        Transform? oldParent = from.parent;
        from.SetParent(to, false);
        from.localPosition = Vector3.Zero;
        from.localRotation = Quaternion.Identity;
        from.localScale = Vector3.One;
        from.SetParent(oldParent, true);
    }

    /// <summary>Sets the local scale so the world scale becomes <paramref name="desired"/>.</summary>
    public static void SetLossyScale(this Transform transform, Vector3 desired)
    {
        Vector3 parentScale = transform.parent is { } p && p ? p.lossyScale : Vector3.One;
        transform.localScale = desired / parentScale;
    }

    /// <summary>Shows or hides an object with a 0.5 s scale pop (overshooting ease); the state is final when the tween ends.</summary>
    public static void SetActiveSmoothly(this GameObject gameObject, bool state)
    {
        if (gameObject.activeSelf == state)
            return;
        Transform t = gameObject.transform;
        Tween.KillTarget(t);
        gameObject.SetActive(true);
        Vector3 end = state ? Vector3.One : Vector3.Zero;
        Tween.To(() => t.localScale, v => t.localScale = v, end, 0.5f)
            .SetEase(state ? Ease.OutBack : Ease.InBack)
            .SetTarget(t)
            .SetLink(gameObject)
            .OnComplete(() => gameObject.SetActive(state));
    }

    /// <summary>Anchors the rectangle to its parent's corners with no offsets.</summary>
    public static void StretchToParent(this RectTransform? rect)
    {
        if (!rect)
        {
            Log.Warning("RectTransform is null");
            return;
        }
        rect!.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.offsetMin = Vector2.Zero;
        rect.offsetMax = Vector2.Zero;
    }

    // ---- support mail ----

    /// <summary>Opens a mail to <paramref name="address"/> through the platform.</summary>
    public static void SendEmail(string address, string subject, string body) =>
        Application.OpenURL("mailto:" + address + "?subject=" + EscapeUrl(subject) + "&body=" + EscapeUrl(body));

    /// <summary>URL-escaped text with spaces as "%20" rather than "+".</summary>
    public static string EscapeUrl(string text) => Uri.EscapeDataString(text ?? "").Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>The support mail's body: room for the message, then the game and player facts support needs.</summary>
    public static string GetAppBulkInfo()
    {
        var sb = new StringBuilder();
        sb.Append("Enter your message here.").Append('\n', 6);
        sb.Append("\n\n---DO NOT CHANGE INFO BELOW---\n");
        sb.Append("Game Name: ").Append(Application.productName).Append('\n');
        sb.Append("Game Version: ").Append(Brevant.GetAppVersion()).Append('(').Append(Brevant.GetAppBuildNumber()).Append(")\n");
        sb.Append("Brevant ID: ").Append(Brevant.BrevantId).Append('\n');
        sb.Append("IDFV: ").Append(Brevant.VendorId);
        return sb.ToString();
    }

    // ---- collections ----

    /// <summary>True adds the item unless the list holds it; false removes it.</summary>
    public static void AddOrRemove<T>(this List<T> list, T item, bool state)
    {
        if (state)
        {
            if (!list.Contains(item))
                list.Add(item);
        }
        else
        {
            list.Remove(item);
        }
    }

    /// <summary>Takes the head, puts it back at the tail and returns it: a cyclic walk.</summary>
    public static T DequeueEnqueue<T>(this Queue<T> queue)
    {
        T item = queue.Dequeue();
        queue.Enqueue(item);
        return item;
    }

    /// <summary><paramref name="count"/> distinct random elements; the list itself when it holds fewer.</summary>
    public static List<T> GetRandomUniqueElements<T>(this List<T> list, int count)
    {
        if (list.Count < count)
            return list;
        var pool = new List<T>(list);
        var result = new List<T>(count);
        for (int i = 0; i < count; i++)
        {
            int index = Rng.Range(0, pool.Count);
            result.Add(pool[index]);
            pool.RemoveAt(index);
        }
        return result;
    }

    /// <summary>A new list in random order (Fisher–Yates from the last index down).</summary>
    public static List<T> Shuffle<T>(IEnumerable<T> sequence)
    {
        var result = new List<T>(sequence);
        for (int i = result.Count - 1; i > 0; i--)
        {
            int j = Rng.Range(0, i + 1);
            (result[i], result[j]) = (result[j], result[i]);
        }
        return result;
    }

    public static Queue<T> ToQueue<T>(this List<T> list) => new(list);

    /// <summary>A stack whose top is the list's first element.</summary>
    public static Stack<T> ToStack<T>(this List<T> list)
    {
        var stack = new Stack<T>(list.Count);
        for (int i = list.Count - 1; i >= 0; i--)
            stack.Push(list[i]);
        return stack;
    }
}
