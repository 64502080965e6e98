/*
 * Checks how a table of version entries and the running app's version become a popup decision,
 * what the built-in table holds, and when a remote table gives way to it. Tables are written as
 * short "version:type" texts; Parse turns them into ordered pairs for Decide, while the remote
 * test builds its own list because it also needs null groups and a null list. Keys are compared in
 * sequence, since list order is part of what the tables promise. The remote test reads its
 * fallback from the engine host's log, so it creates a host first.
 */
using OlvoStudio.Utilities.AppVersionChecker;

namespace Korvath.Tests.framework.Utilities.AppVersionChecker;

public sealed class AppVersionDecisionTests
{
    /// <summary>
    /// The selected version is the lowest one above the app's, whatever the list order: 0.0.9
    /// against 0.0.1, 0.1.1, 0.1.0 selects 0.1.0. The prompt looks at the newer entries together,
    /// so 1.4.0 with 1.5.0:Soft and 2.0.0:Hard selects 1.5.0 yet is Forced, while a Hard entry
    /// below the app, such as 1.0.0, forces nothing. With nothing newer, the app's own version is
    /// selected, and the updated popup shows if it is forced and not yet shown.
    /// </summary>
    public static TheoryData<string, string, bool, bool, UpdatePrompt, string, bool> Cases => new()
    {
        // table ("version:type" entries), app version, updated shown, force shown -> prompt, selected, show updated
        { "2.0.0:Hard,1.5.0:Soft", "1.4.0", false, false, UpdatePrompt.Forced, "1.5.0", false },
        { "2.0.0:Hard,1.5.0:Soft", "1.6.0", false, false, UpdatePrompt.Forced, "2.0.0", false },
        { "1.5.0:Soft", "1.4.0", false, false, UpdatePrompt.Optional, "1.5.0", false },
        { "1.0.0:Hard,1.5.0:Soft", "1.4.0", false, false, UpdatePrompt.Optional, "1.5.0", false },
        { "1.5.0:Hidden", "1.4.0", false, true, UpdatePrompt.None, "1.5.0", false },
        { "2.0.0:Hard", "2.0.0", false, true, UpdatePrompt.None, "2.0.0", true },
        { "2.0.0:Hard", "2.0.0", true, true, UpdatePrompt.None, "2.0.0", false },
        { "2.0.0:Hard", "2.0.0", false, false, UpdatePrompt.None, "2.0.0", false },
        { "", "1.0.0", false, true, UpdatePrompt.None, "1.0.0", true },
        // The game's default table with the desktop build's version: nothing is due.
        { "0.0.1:Hidden,0.1.1:Soft,0.1.0:Hard", "0.1.1", false, false, UpdatePrompt.None, "0.1.1", false },
        { "0.0.1:Hidden,0.1.1:Soft,0.1.0:Hard", "0.0.9", false, false, UpdatePrompt.Forced, "0.1.0", false },
        { "0.0.1:Hidden,0.1.1:Soft,0.1.0:Hard", "0.1.0", false, false, UpdatePrompt.Optional, "0.1.1", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Version_table_decides_the_popup(string table, string app, bool updatedShown, bool forceShown, UpdatePrompt prompt, string selected, bool showUpdated)
    {
        // Parse gives an empty list for the empty text, so that case runs Decide with no entries
        // at all.
        AppVersionDecision decision = AppVersionDecision.Decide(app, Parse(table), updatedShown, forceShown);
        Assert.Equal(prompt, decision.Prompt);
        Assert.Equal(selected, decision.SelectedVersion);
        Assert.Equal(showUpdated, decision.ShowUpdatedPopup);
    }

    [Fact]
    public void Default_table_keeps_its_json_order()
    {
        var table = AppVersionTable.CreateDefault();
        Assert.Equal(["0.0.1", "0.1.1", "0.1.0"], table.Select(e => e.Key));
        // Index 2 is 0.1.0 by the order asserted above; in a sorted table it would be 0.1.1, which
        // is not the Hard entry.
        Assert.Equal(UpdateType.Hard, table[2].Value.updateType);
        Assert.Equal(UpdatePopUpType.WithIcon, table[2].Value.updatePopupType);
    }

    // A remote value, written as "version:type" entries ("version:-" is an entry without a group);
    // "null" is no value at all.
    [Theory]
    [InlineData("2.0.0:Hard,1.5.0:Soft", "2.0.0,1.5.0", false)]
    [InlineData("1.5.0:Soft,2.0.0:Hard,0.9:Hidden", "1.5.0,2.0.0,0.9", false)]
    [InlineData("", "", false)]
    [InlineData("null", "0.0.1,0.1.1,0.1.0", true)]
    [InlineData("2.0.0:Hard,1.5.0:-", "0.0.1,0.1.1,0.1.0", true)]
    [InlineData("beta:Hard", "0.0.1,0.1.1,0.1.0", true)]
    [InlineData(" :Soft", "0.0.1,0.1.1,0.1.0", true)]
    public void A_remote_table_is_kept_in_its_order_unless_it_is_broken(string remote, string expectedKeys, bool fallsBack)
    {
        using var host = Korvath.Engine.EngineHost.Create();
        List<KeyValuePair<string, AppVersionGroup>>? entries = null;
        // Only "null" leaves the list null. The empty text becomes an empty list, which is
        // accepted as a table without entries and causes no fallback.
        if (remote != "null")
        {
            entries = [];
            foreach (string entry in remote.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                string[] parts = entry.Split(':');
                // A "-" makes a null group. One such entry discards the whole table, so the
                // well-formed 2.0.0 beside it is lost too, just as with a blank or non-numeric
                // version.
                entries.Add(new(parts[0], parts[1] == "-" ? null! : new AppVersionGroup { updateType = Enum.Parse<UpdateType>(parts[1]) }));
            }
        }

        var table = AppVersionTable.FromRemote(entries);

        Assert.Equal(expectedKeys, string.Join(",", table.Select(e => e.Key)));
        Assert.Equal(fallsBack, host.Log.Contains("using the built-in table", Korvath.Engine.LogLevel.Warning));
    }

    /// <summary>
    /// Names arrive in lower case with underscores, and numeric texts are read as enum values: "2"
    /// gives Hard and "1" gives WithoutIcon.
    /// </summary>
    [Theory]
    [InlineData("none", "with_icon", UpdateType.None, UpdatePopUpType.WithIcon)]
    [InlineData("soft", "without_icon", UpdateType.Soft, UpdatePopUpType.WithoutIcon)]
    [InlineData("hard", "without_icon_side_header", UpdateType.Hard, UpdatePopUpType.WithoutIconSideHeader)]
    [InlineData("hidden", "native", UpdateType.Hidden, UpdatePopUpType.Native)]
    [InlineData("2", "1", UpdateType.Hard, UpdatePopUpType.WithoutIcon)]
    public void Remote_entries_read_the_consoles_names(string updateType, string popupType, UpdateType expectedType, UpdatePopUpType expectedPopup)
    {
        string json = "{\"update_type\":\"" + updateType + "\",\"update_popup_type\":\"" + popupType + "\",\"image_url\":\"https://cdn.example/u.png\"}";
        // Uses the loader's settings rather than the Json.NET defaults, so a change to those
        // settings is tested here as well.
        var group = Newtonsoft.Json.JsonConvert.DeserializeObject<AppVersionGroup>(json, BrevantFirebase.FirebaseLoader.CreateDefaultJsonSettings())!;
        Assert.Equal(expectedType, group.updateType);
        Assert.Equal(expectedPopup, group.updatePopupType);
        Assert.Equal("https://cdn.example/u.png", group.imageUrl);
    }

    /// <summary>
    /// Each entry needs a colon and an exact UpdateType name, or the index or Enum.Parse throws.
    /// Order and duplicate versions are kept because the result is a list, not a dictionary.
    /// </summary>
    internal static List<KeyValuePair<string, AppVersionGroup>> Parse(string table)
    {
        var list = new List<KeyValuePair<string, AppVersionGroup>>();
        foreach (string entry in table.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = entry.Split(':');
            list.Add(new(parts[0], new AppVersionGroup { updateType = Enum.Parse<UpdateType>(parts[1]) }));
        }
        return list;
    }
}
