using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.InviteFriendSystem;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.LeaderBoard;

/// <summary>
/// The pop-up preview of what one tournament rank wins: one label per reward group in up to two rows, over
/// the reward box of that rank's row (it follows the box while the list scrolls).
/// </summary>
public sealed class TournamentRewardUIShower : Behaviour, IOpenable, ICloseable
{
    public const float PopSeconds = 0.25f;
    public const float SingleRowScale = 1.35f;
    public const float SingleRowSpacing = 25f;

    public List<Text> currencyUIGroups = [];

    /// <summary>The rows holding the groups; a row shows only while one of its groups does.</summary>
    public List<GameObject> parents = [];
    public Transform? container;

    private Transform? _target;

    public int Rank { get; private set; }

    public bool IsOpened { get; set; }

    /// <summary>Fills the preview with the rewards of a rank; a rank outside the reward list is ignored.</summary>
    public void Init(int rank)
    {
        List<List<CurrencyGroup>> rewards = LeaderBoardController.TournamentRewards;
        if (IsOpened || rank < 1 || rank > rewards.Count)
            return;
        Rank = rank;
        List<CurrencyGroup> groups = rewards[rank - 1] ?? [];
        for (int i = 0; i < currencyUIGroups.Count; i++)
        {
            bool shown = i < groups.Count;
            currencyUIGroups[i].gameObject.SetActive(shown);
            if (shown)
                currencyUIGroups[i].text = InviteFriendPopup.RewardText(groups[i]);
        }
        int activeRows = 0;
        foreach (GameObject row in parents)
        {
            bool any = false;
            foreach (Transform child in row.transform)
                any |= child.gameObject.activeSelf;
            row.SetActive(any);
            row.transform.localScale = Vector3.One;
            if (any)
                activeRows++;
        }
        if (activeRows != 1)
            return;
        foreach (GameObject row in parents)
        {
            if (!row.activeSelf)
                continue;
            row.transform.localScale = new Vector3(SingleRowScale, SingleRowScale, 1f);
            if (row.GetComponent<HorizontalLayoutGroup>() is { } layout)
                layout.spacing = SingleRowSpacing;
        }
    }

    public void SetFollowerTarget(Transform? target) => _target = target;

    protected override void LateUpdate()
    {
        if (_target is { } target && target && container is { } box && box)
            box.position = target.position;
    }

    public void Open()
    {
        if (IsOpened || container is not { } box)
            return;
        IsOpened = true;
        Tween.KillTarget(box);
        box.gameObject.SetActive(true);
        box.localScale = Vector3.Zero;
        box.TweenScale(Vector3.One, PopSeconds).SetEase(Ease.OutBack).SetUpdate(true);
    }

    public void Close()
    {
        if (!IsOpened || container is not { } box)
            return;
        IsOpened = false;
        Tween.KillTarget(box);
        box.TweenScale(Vector3.Zero, PopSeconds).SetEase(Ease.InBack).SetUpdate(true).OnComplete(() => box.gameObject.SetActive(false));
    }

    public void CloseImmediately()
    {
        if (!IsOpened || container is not { } box)
            return;
        IsOpened = false;
        Tween.KillTarget(box);
        box.localScale = Vector3.Zero;
        box.gameObject.SetActive(false);
    }
}
