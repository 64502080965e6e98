using BrevantSDK.Core.Adapters.Nakama;
using Korvath.Engine.UI;

namespace BrevantSDK.Samples.Scripts.Nakama;

/// <summary>A rank row of a leaderboard or tournament: name, rank, score and the player's picture.</summary>
public class LeaderboardRecordCell : CellItem<LeaderboardRecord>
{
    public Text? txtUsername;
    public Text? txtRank;
    public Text? txtScore;
    public Image? imageAvatar;

    /// <summary>The picture download of the last configuration (none when the record has no web address).</summary>
    public Task<bool> AvatarLoad { get; private set; } = Task.FromResult(false);

    public override void Configure(LeaderboardRecord item, int index)
    {
        base.Configure(item, index);
        SampleText.Set(txtUsername, item.DisplayName);
        SampleText.Set(txtRank, "#" + item.Rank);
        SampleText.Set(txtScore, item.Score);
        AvatarLoad = SampleImages.LoadInto(imageAvatar, item.AvatarUrl);
    }
}
