using OlvoStudio.Utilities.AppVersionChecker;

namespace Korvath.Tests.framework.Utilities.AppVersionChecker;

public sealed class AppVersionDecisionTests
{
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
        Assert.Equal(UpdateType.Hard, table[2].Value.updateType);
        Assert.Equal(UpdatePopUpType.WithIcon, table[2].Value.updatePopupType);
    }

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
