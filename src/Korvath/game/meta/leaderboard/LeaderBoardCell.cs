using System.Globalization;
using _Game.Scripts.Scripts_Korvath.Profile;
using _Game.Scripts.Scripts_Korvath.ProfileCustomization;
using BrevantSDK.Core.Adapters.Nakama;
using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.Utilities.Extensions;

namespace _Game.Scripts.Scripts_Korvath.LeaderBoard;

/// <summary>
/// One row of the leaderboard: rank, avatar, name and score. Names come from other players through the
/// game server: they are cleaned to printable characters and drawn as plain text, never as markup.
/// </summary>
public sealed class LeaderBoardCell : RecyclingCell
{
    public const string DefaultName = "Player";

    public Text? rankText;
    public Text? scoreText;
    public Text? nameText;
    public Image? bgImage;
    public Image? avatarImage;
    public Image? avatarFrame;
    public Image? rankImage;
    public Color playerColor = new(0.98f, 0.77f, 0.18f, 1f);
    public Color normalColor = new(0.2f, 0.23f, 0.3f, 0.95f);
    public List<string> rankSprites = [];
    public Image? rewardBoxImage;
    public Button? rewardBoxButton;
    public Transform? rewardBoxPos;
    public List<string> rewardSprites = [];

    /// <summary>The shine over the frame, on for the frames that shine.</summary>
    public GameObject? frameShine;
    public Button? button;
    public bool isPlayer;
    public int rank;

    /// <summary>Raised by the player's row button (the panel scrolls to the player).</summary>
    public Action? onPlayerRowClicked;

    /// <summary>Raised with the row's rank by its reward box (the panel opens that rank's preview).</summary>
    public Action<int>? onRewardBoxClicked;

    /// <summary>The row shows a tournament reward box.</summary>
    public bool HasRewardBox => rewardBoxImage is { } box && box && box.gameObject.activeSelf;

    protected override void Awake()
    {
        base.Awake();
        if (nameText)
            nameText!.richText = false;
        button?.onClick.AddListener(OnButtonClick);
        rewardBoxButton?.onClick.AddListener(OnRewardBoxClicked);
    }

    public void OnRewardBoxClicked() => onRewardBoxClicked?.Invoke(rank);

    public void OnButtonClick()
    {
        if (isPlayer)
            onPlayerRowClicked?.Invoke();
    }

    public void Init(LeaderboardRecord record, int maxCellSize)
    {
        isPlayer = record.OwnerId is { } owner && LeaderBoardController.player?.Id == owner;
        if (bgImage)
            bgImage!.color = isPlayer ? playerColor : normalColor;
        long score = long.TryParse(record.Score, NumberStyles.Integer, CultureInfo.InvariantCulture, out long s) ? s : 0;
        rank = int.TryParse(record.Rank, NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) ? r : 0;
        if (rankText)
            rankText!.text = RankText(rank, maxCellSize);
        if (scoreText)
            scoreText!.text = ((int)Math.Clamp(score, int.MinValue, int.MaxValue)).ToKiloFormat();
        if (button)
            button!.interactable = isPlayer;
        if (rankImage)
        {
            bool medal = rank >= 1 && rankSprites.Count >= rank;
            rankImage!.gameObject.SetActive(medal);
            if (medal)
                rankImage.spriteName = rankSprites[rank - 1];
        }
        if (rewardBoxImage)
        {
            // A tournament rank that wins something shows its box; the box sprite follows the medal count.
            bool rewarded = LeaderBoardController.hasTournament && rank >= 1 && LeaderBoardController.TournamentRewards.Count >= rank;
            rewardBoxImage!.gameObject.SetActive(rewarded);
            if (rewarded && rewardSprites.Count > 0)
                rewardBoxImage.spriteName = rewardSprites[Math.Clamp(rank - 1, 0, Math.Min(rewardSprites.Count, Math.Max(1, rankSprites.Count)) - 1)];
        }
        (string name, AvatarIconTypes icon, AvatarFrameTypes frame) = AvatarOf(record);
        if (frameShine)
            frameShine!.SetActive(_Game.Scripts.Scripts_Korvath.IAP.StoreCatalogue.HasShineEffect(frame));
        if (nameText)
        {
            nameText!.richText = false;
            nameText.text = name;
        }
        // Without a sprite of its own an icon or frame is told apart by a colour of its own.
        if (avatarImage)
        {
            if (CustomProfileController.GetProfileIconSprite(icon) is { } iconSprite)
                avatarImage!.spriteName = iconSprite;
            else
                avatarImage!.color = AvatarColors.Icon(icon);
        }
        if (avatarFrame)
        {
            if (CustomProfileController.GetProfileFrameSprite(frame) is { } frameSprite)
                avatarFrame!.spriteName = frameSprite;
            else
                avatarFrame!.color = AvatarColors.Frame(frame);
        }
    }

    public static string RankText(int rank, int maxCellSize) =>
        maxCellSize > 0 && rank > maxCellSize ? maxCellSize.ToKiloFormat() + "+" : rank.ToKiloFormat();

    /// <summary>The name, icon and frame a record's metadata gives; "Player" and the defaults when it holds none.</summary>
    public static (string Name, AvatarIconTypes Icon, AvatarFrameTypes Frame) AvatarOf(LeaderboardRecord record)
    {
        string? text = record.MetadataDict is { } map && map.TryGetValue(LeaderBoardController.AvatarMetadataKey, out object? avatar) ? avatar?.ToString() : null;
        if (text is null)
            return (DefaultName, AvatarIconTypes.Default, AvatarFrameTypes.Default);
        if (!ProfileUIData.TryParse(text, out ProfileUIData profile))
            return (DefaultName, AvatarIconTypes.Default, AvatarFrameTypes.Default);
        string name = profile.displayName ?? ProfileUIData.CleanName(record.Username) ?? DefaultName;
        return (name, profile.iconType, profile.frameType);
    }
}
