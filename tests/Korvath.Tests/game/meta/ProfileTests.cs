/*
 * Checks how a player's profile (name, icon, frame) is created, saved locally and pushed to the
 * server account, and how names and profile texts are cleaned and parsed. The tests that start a
 * LeaderBoardRun compare two views of the same profile: Saved() reads the local save, while
 * AccountAvatar() reads what the run's server holds. Pushes arrive as the run is stepped, so a
 * test waits with StepUntil or StepSeconds before it looks at the account. The two theories call
 * ProfileUIData directly and need no run.
 */
using _Game.Scripts.Scripts_Korvath.Profile;
using _Game.Scripts.Scripts_Korvath.ProfileCustomization;
using BrevantSDK.Core;
using Korvath.Engine;
using Newtonsoft.Json.Linq;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace Korvath.Tests.game.meta;

public sealed class ProfileTests
{
    /// <summary>
    /// Loads with the controller's own key and path instead of asking the controller, so a match
    /// shows that the change was written and not just held in memory.
    /// </summary>
    private static ProfileUIData Saved() =>
        EngineSaves.Load<ProfileCustomizationData>(CustomProfileController.Key, CustomProfileController.FilePath).profileUIData;

    /// <summary>The "avatar" metadata the server keeps on the player's account.</summary>
    private static JObject AccountAvatar(LeaderBoardRun run)
    {
        var account = run.Server.AccountOf(Brevant.VendorId)!;
        // The metadata is JSON whose "avatar" value is again a string of JSON, hence two parses.
        // Without that value the inner parse throws, so wait for a push before calling this.
        return JObject.Parse((string)JObject.Parse(account.Metadata)["avatar"]!);
    }

    /// <summary>
    /// Counts from the start of the run, so the tests compare with running totals: 1 after the
    /// first start, 2 after the next change.
    /// </summary>
    private static int AccountPushes(LeaderBoardRun run) => run.Server.ProcedureBodies("UpdateAccount").Count;

    [Fact]
    public void The_first_start_saves_Player_1_and_pushes_it_as_name_and_integer_icon_and_frame()
    {
        using var run = LeaderBoardRun.Start(screens: true);
        Assert.Equal(new ProfileUIData("Player 1", AvatarIconTypes.Default, AvatarFrameTypes.Default), Saved());
        // The call count alone does not show that the metadata was stored, so the wait asks for
        // both.
        Assert.True(run.StepUntil(() => AccountPushes(run) == 1 && run.Server.AccountOf(Brevant.VendorId)!.Metadata.Contains("avatar", StringComparison.Ordinal)));

        JObject avatar = AccountAvatar(run);
        // Compared as a sequence: a missing, extra or reordered property fails.
        Assert.Equal(["display_name", "icon_type", "frame_type"], avatar.Properties().Select(p => p.Name));
        Assert.Equal("Player 1", (string?)avatar["display_name"]);
        Assert.Equal(JTokenType.Integer, avatar["icon_type"]!.Type);
        Assert.Equal(JTokenType.Integer, avatar["frame_type"]!.Type);
        Assert.Equal("{\"display_name\":\"Player 1\",\"icon_type\":0,\"frame_type\":0}", CustomProfileController.Instance!.GetProfile().ConvertToMetaData());
        Assert.Equal("Player 1", run.Server.AccountOf(Brevant.VendorId)!.DisplayName);
        // The player's record carries the same profile.
        Assert.True(run.StepUntil(() => run.Server.Ranked(LeaderBoardRun.Board).Any(r => r.Metadata.Contains("Player 1", StringComparison.Ordinal) && !r.OwnerId.StartsWith("rival", StringComparison.Ordinal))));
    }

    [Fact]
    public void A_first_start_on_a_new_device_takes_the_older_profile_of_the_account_instead_of_overwriting_it()
    {
        using var run = LeaderBoardRun.Start(screens: true, beforeLogin: r =>
        {
            // Seeding happens before login and comes before the metadata, because the next
            // statement needs the account to exist.
            r.Server.SeedSession(Brevant.VendorId, TimeSpan.FromDays(3));
            r.Server.AccountOf(Brevant.VendorId)!.Metadata =
                new JObject { ["avatar"] = "{\"display_name\":\"Annie\",\"icon_type\":3,\"frame_type\":5}" }.ToString();
        });
        Assert.Equal(new ProfileUIData("Annie", AvatarIconTypes.GhostRider, AvatarFrameTypes.DarkBlue), Saved());
        Assert.True(run.StepUntil(() => AccountPushes(run) >= 1));
        // Gives a late push time to arrive, so the check below also covers bodies sent after the
        // first one.
        run.StepSeconds(2f);
        Assert.All(run.Server.ProcedureBodies("UpdateAccount"), body => Assert.DoesNotContain("Player 1", body, StringComparison.Ordinal));
        Assert.Equal("Annie", (string?)AccountAvatar(run)["display_name"]);
    }

    [Fact]
    public void Icon_and_frame_choices_save_announce_and_push_once_each_window()
    {
        using var run = LeaderBoardRun.Start(screens: true);
        Assert.True(run.StepUntil(() => AccountPushes(run) == 1));
        // Lets the window of the first push run out, so the icon change below does not fall into
        // it.
        run.StepSeconds(2f);
        var announced = new List<ProfileElements>();
        void OnUpdated(ProfileElements e) => announced.Add(e);
        CustomProfileController.onProfileUpdated += OnUpdated;
        try
        {
            CustomProfileController profile = CustomProfileController.Instance!;
            // A null name means "keep the name": only the icon changes and "Player 1" stays saved.
            // The announcement and the save are done when the call returns, with no step in
            // between.
            profile.UpdateProfile(null, AvatarIconTypes.GhostRider);
            Assert.Single(announced);
            Assert.Equal(AvatarIconTypes.GhostRider, Saved().iconType);
            Assert.Equal("Player 1", Saved().displayName);
            Assert.True(run.StepUntil(() => AccountPushes(run) == 2));
            Assert.Equal(3, (int)AccountAvatar(run)["icon_type"]!);

            // A second change inside the window goes out once, when the window ends.
            profile.UpdateProfile("", frame: AvatarFrameTypes.RainBow);
            Assert.Equal(2, announced.Count);
            Assert.Equal(AvatarFrameTypes.RainBow, Saved().frameType);
            // Half a second later the count is still 2, so the frame change is being held back. It
            // goes out as push 3 once the window ends, and two more seconds bring no fourth.
            run.StepSeconds(0.5f);
            Assert.Equal(2, AccountPushes(run));
            run.StepSeconds(1.5f);
            Assert.True(run.StepUntil(() => AccountPushes(run) == 3));
            run.StepSeconds(2f);
            Assert.Equal(3, AccountPushes(run));
            // The delayed push carries the whole profile: icon 3 from the first change and frame
            // 11 from the second.
            Assert.Equal((3, 11), ((int)AccountAvatar(run)["icon_type"]!, (int)AccountAvatar(run)["frame_type"]!));
        }
        finally
        {
            // The event is static, so the handler would outlive this test if a failed assertion
            // skipped the removal.
            CustomProfileController.onProfileUpdated -= OnUpdated;
        }
    }

    /// <summary>
    /// Trimming comes before the cut at 16 characters: "    Zed the Great and Terrible" gives "Zed
    /// the Great an", where cutting first would leave only "Zed the Grea". Control and direction
    /// characters are dropped from inside the name too, markup is kept as text, and a name with
    /// nothing left becomes null, not an empty string.
    /// </summary>
    [Theory]
    [InlineData("  Bob  ", "Bob")]
    [InlineData("Ann\u0007ie\n", "Annie")]
    [InlineData("\u202Eevil", "evil")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKLMNOP")]
    [InlineData("    Zed the Great and Terrible", "Zed the Great an")]
    [InlineData("", null)]
    [InlineData("\t\r\n", null)]
    [InlineData("<b>Zed</b>", "<b>Zed</b>")]
    public void Display_names_keep_printable_characters_up_to_the_limit(string name, string? expected)
    {
        Assert.Equal(expected, ProfileUIData.CleanName(name));
    }

    /// <summary>
    /// A missing field takes its default and the text still parses, but an icon number outside the
    /// enum, such as 99, rejects the whole text. On failure the out value is the empty profile:
    /// null name and both defaults.
    /// </summary>
    [Theory]
    [InlineData("{\"display_name\":\"Kim\",\"icon_type\":4,\"frame_type\":12}", true, "Kim", AvatarIconTypes.DevilWoman, AvatarFrameTypes.Yellow)]
    [InlineData("{\"icon_type\":2}", true, null, AvatarIconTypes.IronMan, AvatarFrameTypes.Default)]
    [InlineData("{\"icon_type\":99}", false, null, AvatarIconTypes.Default, AvatarFrameTypes.Default)]
    [InlineData("not json", false, null, AvatarIconTypes.Default, AvatarFrameTypes.Default)]
    public void A_profile_text_parses_or_gives_the_empty_profile(string json, bool parses, string? name, AvatarIconTypes icon, AvatarFrameTypes frame)
    {
        Assert.Equal(parses, ProfileUIData.TryParse(json, out ProfileUIData profile));
        Assert.Equal(new ProfileUIData(name, icon, frame), profile);
    }
}
