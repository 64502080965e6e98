/*
 * Checks that a choice on the avatar icon and frame pages is saved, announced through
 * CustomProfileController.onProfileUpdated and pushed to the account server. Page builds a page
 * with its buttons, and Pushes counts the UpdateAccount calls the test server has received. The
 * single test is one long sequence: its announcement and push counts are running totals, so a step
 * added or moved shifts the numbers after it.
 */
using _Game.Scripts.Scripts_Korvath.Profile;
using _Game.Scripts.Scripts_Korvath.ProfileCustomization;
using Korvath.Engine;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace Korvath.Tests.game.meta;

public sealed class AvatarCustomizationPageTests
{
    /// <summary>
    /// The root stays inactive until the buttons are in the list, so the page finds them complete
    /// when it is activated.
    /// </summary>
    private static TPage Page<TPage, TButton, T>(params T[] types)
        where TPage : AvatarCustomizationPage<T, TButton>, new()
        where TButton : AvatarCustomizationButton<T>, new()
        where T : struct, Enum
    {
        var root = new GameObject(typeof(TPage).Name);
        root.SetActive(false);
        var page = root.AddComponent<TPage>();
        foreach (T type in types)
        {
            var go = new GameObject(type.ToString());
            go.transform.SetParent(root.transform, false);
            var mark = new GameObject("Selected");
            mark.transform.SetParent(go.transform, false);
            // Starts switched off, so a mark seen active later was switched on by the page.
            mark.SetActive(false);
            var button = go.AddComponent<TButton>();
            button.iconTypes = type;
            button.selectedIcon = mark;
            page.buttons.Add(button);
        }
        root.SetActive(true);
        return page;
    }

    private static int Pushes(LeaderBoardRun run) => run.Server.ProcedureBodies("UpdateAccount").Count;

    [Fact]
    public void Choosing_an_icon_or_frame_saves_announces_and_pushes_once_and_choosing_the_selected_one_does_nothing()
    {
        using var run = LeaderBoardRun.Start(screens: true);
        Assert.True(run.StepUntil(() => Pushes(run) == 1));
        // Lets the push window opened by the first push run out; otherwise the next push would be
        // held back and the counts would depend on timing.
        run.StepSeconds(2f);
        var icons = Page<AvatarIconCustomizationPage, AvatarIconCustomizationButton, AvatarIconTypes>(AvatarIconTypes.Default, AvatarIconTypes.GhostRider, AvatarIconTypes.IronMan);
        var frames = Page<AvatarFrameCustomizationPage, AvatarFrameCustomizationButton, AvatarFrameTypes>(AvatarFrameTypes.Default, AvatarFrameTypes.RainBow);
        run.Host.Step();
        int announced = 0;
        // A named local function, so that the same handler can be taken off the static event in
        // the finally block.
        void OnUpdated(ProfileElements _) => announced++;
        CustomProfileController.onProfileUpdated += OnUpdated;
        try
        {
            // The first showing of each page writes the current choice back (one push now, one at the window's end).
            icons.HandleValues();
            frames.HandleValues();
            Assert.Equal(2, announced);
            Assert.True(icons.buttons[0].IsOpened);
            Assert.True(run.StepUntil(() => Pushes(run) == 2));
            run.StepSeconds(2f);
            Assert.True(run.StepUntil(() => Pushes(run) == 3));

            icons.buttons[1].OnButtonClicked();
            Assert.Equal(3, announced);
            Assert.Equal((false, true), (icons.buttons[0].IsOpened, icons.buttons[1].IsOpened));
            Assert.True(icons.buttons[1].selectedIcon!.activeSelf);
            // Loads the data from the save file, which proves the choice was written and not just
            // held in memory.
            Assert.Equal(AvatarIconTypes.GhostRider,
                EngineSaves.Load<ProfileCustomizationData>(CustomProfileController.Key, CustomProfileController.FilePath).profileUIData.iconType);
            Assert.True(run.StepUntil(() => Pushes(run) == 4));

            icons.OnIconButtonClicked(AvatarIconTypes.GhostRider);
            Assert.Equal(3, announced);
            // Waits past the push window, so a delayed push would be counted too.
            run.StepSeconds(2f);
            Assert.Equal(4, Pushes(run));

            frames.OnFrameButtonClicked(AvatarFrameTypes.RainBow);
            Assert.Equal(4, announced);
            Assert.True(run.StepUntil(() => Pushes(run) == 5));
            // Metadata is a JSON string inside the body, and avatar is another one inside
            // Metadata, so each level needs its own parse.
            var user = Newtonsoft.Json.Linq.JObject.Parse(run.Server.ProcedureBodies("UpdateAccount")[^1]);
            var metadata = Newtonsoft.Json.Linq.JObject.Parse((string)user["Metadata"]!);
            var avatar = Newtonsoft.Json.Linq.JObject.Parse((string)metadata["avatar"]!);
            // The last push carries both choices as numbers: GhostRider as 3 and RainBow as 11.
            Assert.Equal((3, 11), ((int)avatar["icon_type"]!, (int)avatar["frame_type"]!));
        }
        finally
        {
            CustomProfileController.onProfileUpdated -= OnUpdated;
        }
    }
}
