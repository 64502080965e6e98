using Newtonsoft.Json.Linq;

namespace Korvath.Tests.content;

/// <summary>The remote values the desktop game ships with, against the game's own data.</summary>
public sealed class ShippedRemoteValuesTests
{
    [Fact]
    public void Every_enemy_the_player_can_kill_has_a_kill_score_on_the_board()
    {
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var shipped = JObject.Parse(File.ReadAllText(Path.Combine(assets, "remote-config.shipped.json")), new JsonLoadSettings { CommentHandling = CommentHandling.Ignore });
        var scores = (JObject)shipped["leader_board_remote_settings"]!["enemy_scores"]!;
        var missing = new List<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(assets, "resources", "Data", "Enemies"), "*.json"))
        {
            string key = (string)JObject.Parse(File.ReadAllText(file))["key"]!;
            // The shooting range's dummies are no enemies of the board.
            if (key != "target_dummy" && scores[key] is not JArray { Count: > 0 })
                missing.Add(key);
        }
        Assert.Empty(missing);
    }
}
