using System.Collections;
using Korvath.Engine;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.Managers;

namespace OlvoStudio.UIElements.Floater;

/// <summary>
/// Flies up to 20 money icons to the money bar for one earning; each carries a share of the amount and
/// pays it into the idle kit's inventory when it lands. The shares add up to the earning exactly.
/// </summary>
public class CurrencyFloater : Behaviour
{
    public const int MaxFlyers = 20;

    /// <summary>The idle kit currency the flyers pay into.</summary>
    public Currency? currency;
    /// <summary>Template copied for each flyer.</summary>
    public UISplineMovement? splineMovementTemplate;
    /// <summary>Seconds over which all flyers of one earning are launched.</summary>
    public float totalDuration = 0.2f;

    /// <summary>Launches the flyers for <paramref name="earnValue"/>; nothing for 0 or less.</summary>
    public void EarnCurrency(System.Numerics.Vector3 startPosition, int earnValue)
    {
        int howMany = Math.Min(earnValue, MaxFlyers);
        StartCoroutine(Launch(earnValue, howMany));
    }

    private IEnumerator Launch(int earnValue, int howMany)
    {
        // A negative earning would otherwise divide by a negative count; it launches nothing, like 0.
        if (earnValue <= 0 || splineMovementTemplate == null)
            yield break;
        int share = earnValue / howMany;
        int rest = earnValue % howMany;
        var interval = new WaitForSecondsRealtime(totalDuration / howMany);
        var menu = MenuManager.Instance;
        Transform? parent = menu != null && menu.MainCanvas != null ? menu.MainCanvas.transform : transform;
        System.Numerics.Vector3 target = menu != null && menu.MoneyCurrencyBar != null
            ? menu.MoneyCurrencyBar.transform.position
            : transform.position;
        for (int i = 0; i < howMany; i++)
        {
            var flyer = Instantiate(splineMovementTemplate, parent);
            flyer.gameObject.SetActive(true);
            int amount = i == howMany - 1 ? share + rest : share;
            flyer.StartMovement(transform.position, target, amount, OnFlyerArrived);
            yield return interval;
            FeedbackManager.Instance?.GenerateHaptic(HapticType.LightImpact);
        }
    }

    private void OnFlyerArrived(int amount)
    {
        if (currency != null)
            IdleInventory.EarnCurrency(amount, currency);
    }
}
