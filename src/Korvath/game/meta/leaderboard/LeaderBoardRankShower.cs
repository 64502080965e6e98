/*
 * Shows the player's rank from the shared LeaderBoardController.playerRecord. Polling and display
 * are separate: Poll only starts fetches and discards their tasks, while UpdateRank redraws on
 * enable and on onPlayerRecordUpdated.
 */
using System.Collections;
using System.Globalization;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.Utilities.Extensions;

namespace _Game.Scripts.Scripts_Korvath.LeaderBoard;

/// <summary>The HUD's rank badge: asks for the player's record at once and every 10 s of game time while enabled.</summary>
public sealed class LeaderBoardRankShower : Behaviour
{
    public Text? rankText;
    public GameObject? container;

    private readonly WaitForSeconds _fetchPlayerRankRecord = new(10f);
    private Coroutine? _fetchPlayerCor;

    protected override void OnEnable()
    {
        LeaderBoardController.onPlayerRecordUpdated += UpdateRank;
        // Updates raised while disabled were not heard, so draw the stored record now.
        UpdateRank();
        if (_fetchPlayerCor is not null)
            StopCoroutine(_fetchPlayerCor);
        _fetchPlayerCor = StartCoroutine(Poll());
    }

    protected override void OnDisable()
    {
        LeaderBoardController.onPlayerRecordUpdated -= UpdateRank;
        if (_fetchPlayerCor is not null)
            StopCoroutine(_fetchPlayerCor);
        _fetchPlayerCor = null;
    }

    private IEnumerator Poll()
    {
        while (true)
        {
            // Looked up on each pass, so a controller that appears later is picked up within one
            // wait.
            if (LeaderBoardController.Instance is { } controller)
                _ = controller.FetchPlayerRecord();
            yield return _fetchPlayerRankRecord;
        }
    }

    private void UpdateRank()
    {
        bool present = LeaderBoardController.playerRecord is not null;
        if (present && rankText && LeaderBoardController.playerRecord!.Value.Rank is { } rank)
        {
            // A maximum of 0 means no cap. With a maximum of 500, rank 500 shows without a plus
            // and rank 501 shows the formatted 500 plus "+"; a rank that is not an integer is
            // shown as it came.
            int max = RemoteManager.Instance is { } remote && remote.KorvathRemoteConfig is { } config ? config.leaderBoardRemoteSettings.maxCellSize : 0;
            rankText!.text = int.TryParse(rank, NumberStyles.Integer, CultureInfo.InvariantCulture, out int r)
                ? (max > 0 && r > max ? max.ToKiloFormatLight() + "+" : r.ToKiloFormatLight())
                : rank;
        }
        // Depends on the record alone: with a null Rank the container still shows, keeping its
        // previous text.
        if (container)
            container!.SetActive(present);
    }
}
