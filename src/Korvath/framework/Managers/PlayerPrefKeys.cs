namespace OlvoStudio.Managers;

/// <summary>Keys of the flags the game keeps in the preferences store rather than in a save file.</summary>
public static class PlayerPrefKeys
{
    public static readonly string IsPlayerRespawned = "is_player_ever_respawned";
    public static readonly string IsFirstFreeRewardClaimed = "is_first_free_reward_claimed";
    public static readonly string hasShopEverOpened = "has_shop_ever_opened";
    public static readonly string totalDieCount = "total_die_count";
    public static readonly string isFirstInterShowed = "is_first_inter_showed";
    public static readonly string isFirstSessionEnded = "is_first_session_ended";
    public static readonly string isFirstDoubleGunUsed = "is_first_double_gun_used";
    public static readonly string isLowQuality = "is_low_quality";

    /// <summary>Prefix of the keys "{prefix}_{offer number}" holding the next free time of each free-reward offer (ticks as decimal text).</summary>
    public static readonly string FreeRewardPrefix = "free_reward";

    public static readonly string IsEndGameActivated = "is_end_game_activated";
    public static readonly string IsProfileTutorialDone = "is_profile_tutorial_done";
    public static readonly string FirstInvadeBeenMade = "first_invade_been_made";
    public static readonly string FirstAxeTaken = "first_axe_taken";
}
