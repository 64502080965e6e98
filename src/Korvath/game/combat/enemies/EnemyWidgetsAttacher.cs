using System.Numerics;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Gives an enemy its screen widgets however it was made: when the enemy wakes without a level badge, a copy of
/// <see cref="widgetTemplate"/> (a level badge, and for an enemy that is not a boss a health bar) goes onto the
/// scene hub's floating-text canvas, follows the enemy's bullet point <see cref="heightPerScale"/> canvas units
/// higher per unit of the enemy's scale, and goes with the enemy. A camp's enemies are copies of templates
/// asleep in no scene, so only the copy can put its widgets on the level's canvas. An enemy whose scene builder
/// wired widgets of its own keeps those.
/// </summary>
public sealed class EnemyWidgetsAttacher : Behaviour
{
    public Enemy? enemy;

    /// <summary>The widgets' template: a follower and owner at its root, a level badge and, but for bosses, a health bar.</summary>
    public GameObject? widgetTemplate;

    public float heightPerScale = 75f;

    /// <summary>The widgets this enemy got from its template (null when it had its own or there is no canvas).</summary>
    public GameObject? Widgets { get; private set; }

    protected override void Awake()
    {
        if (!enemy || enemy!.enemyLevelShower || !widgetTemplate)
            return;
        if (MiniGameManager.Instance is not { } hub || !hub || hub.worldToUiCanvas is not { } canvas || !canvas)
            return;
        GameObject widgets = Instantiate(widgetTemplate!, canvas, false);
        Widgets = widgets;
        if (widgets.GetComponent<WorldObjectFollowerFromUI>() is { } follower)
        {
            follower.target = enemy.targetable && enemy.targetable!.bulletPoint ? enemy.targetable.bulletPoint : enemy.transform;
            follower.offset = new Vector3(0f, heightPerScale * enemy.transform.localScale.Y, 0f);
            follower.Follow();
        }
        if (widgets.GetComponent<WorldWidgetOwner>() is { } owner)
            owner.owner = enemy.gameObject;
        // A boss's health shows on the HUD's boss bar, which it takes itself.
        if (enemy is not Boss && enemy.characterHealthController && widgets.GetComponentInChildren<HealthBar>(true) is { } bar)
            enemy.characterHealthController!.healthBar = bar;
        if (widgets.GetComponentInChildren<EnemyLevelShower>(true) is { } badge)
        {
            badge.SetCharacterRef(enemy);
            badge.SetText(enemy.level + 1);
            enemy.enemyLevelShower = badge;
        }
    }
}
