/*
 * Checks that choosing or buying a skin flows from SkinManager to its followers: the save file,
 * the shop entries, the display puppet and the playable character. Manager() and Entry() build the
 * objects by hand, and _changes records the static onSkinChanged event so that tests can compare
 * the exact sequence of changes. Purchases go through the store that StoreFixture sets up.
 * SuitEffectsTests is separate and needs only an EngineHost, since it drives the face mask
 * animation by itself.
 */
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.SkinSystem;
using _Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Korvath.Tests.game.meta.store;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;
using _Game.Scripts.Scripts_Korvath.SkinSystem.SkinChangeUI;

namespace Korvath.Tests.game.meta;

public sealed class SkinTests : IDisposable
{
    private readonly StoreFixture _f = new();
    /// <summary>
    /// Skins in the order in which the event reported them, so a repeated or needless change shows
    /// up as an extra entry.
    /// </summary>
    private readonly List<CharacterSkinTypes> _changes = [];

    public void Dispose() => _f.Dispose();

    private SkinManager Manager()
    {
        var go = new GameObject(nameof(SkinManager));
        // Kept inactive until the containers are added, so the manager wakes with its full list.
        go.SetActive(false);
        var manager = go.AddComponent<SkinManager>();
        foreach (CharacterSkinTypes skin in Enum.GetValues<CharacterSkinTypes>())
        {
            var container = new SkinContainer();
            // Default gets a container without paint. Any other skin paints "Torso" with a red
            // value of 0.1 times its enum number, so the skins differ in colour.
            if (skin != CharacterSkinTypes.Default)
                container.materials.Add(new SkinPaint { part = "Torso", color = new Color(0.1f * (int)skin, 0f, 0f, 1f) });
            manager.characterSkinContainers.Add(new CharacterSkinContainer { characterSkinTypes = skin, skinContainer = container });
        }
        go.SetActive(true);
        // Subscribed after the manager has woken, so anything raised during start-up is not
        // recorded.
        SkinManager.onSkinChanged += _changes.Add;
        return manager;
    }

    private static SkinChangeContainer Entry(CharacterSkinTypes skin)
    {
        var go = new GameObject("Entry" + skin, typeof(RectTransform));
        // The entry wakes only after its skin and button are set, because it writes its label on
        // that button.
        go.SetActive(false);
        var entry = go.AddComponent<SkinChangeContainer>();
        var buttonObject = new GameObject("Button", typeof(RectTransform));
        buttonObject.transform.SetParent(go.transform, false);
        var button = buttonObject.AddComponent<SkinChangeAnimatedButton>();
        button.tmpText = buttonObject.AddComponent<Text>();
        entry.skinType = skin;
        entry.skinChangeAnimatedButton = button;
        go.SetActive(true);
        return entry;
    }

    private static string Text(SkinChangeContainer entry) => entry.skinChangeAnimatedButton!.tmpText!.text;

    /// <summary>
    /// Null means that nothing was ever saved, which a test could not tell from a saved default
    /// skin without the key check.
    /// </summary>
    private static SkinSaveData? Stored() =>
        EngineSaves.KeyExists("skins", SkinManager.FilePath) ? EngineSaves.Load<SkinSaveData>("skins", SkinManager.FilePath) : null;

    [Fact]
    public void A_fresh_game_wears_the_default_skin_and_saves_nothing_until_a_change()
    {
        Manager();
        Assert.Equal(CharacterSkinTypes.Default, SkinManager.LastSelectedCharacterSkin);
        // Wearing the default at start is not a change, so it must not create a save.
        Assert.Null(Stored());
    }

    [Fact]
    public void Buying_a_store_skin_wears_it_saves_it_and_refreshes_the_entries()
    {
        SkinManager manager = Manager();
        SkinChangeContainer basic = Entry(CharacterSkinTypes.Default);
        SkinChangeContainer jester = Entry(CharacterSkinTypes.HarleyQuinn);
        Assert.Equal(SkinChangeContainer.SelectedText, Text(basic));
        Assert.NotEqual(SkinChangeContainer.SelectText, Text(jester)); // a price until bought

        jester.OnButtonClick();
        // The click on an unowned skin only opens the purchase, and this carries it through.
        // Wearing, saving and relabelling then follow from its success, without a further step.
        StoreFixture.Buy();

        Assert.Equal(CharacterSkinTypes.HarleyQuinn, SkinManager.LastSelectedCharacterSkin);
        Assert.Equal([CharacterSkinTypes.HarleyQuinn], _changes);
        Assert.Equal(CharacterSkinTypes.HarleyQuinn, Stored()!.characterSkin);
        Assert.Equal(SkinChangeContainer.SelectedText, Text(jester));
        Assert.Equal(SkinChangeContainer.SelectText, Text(basic));

        // Bought once, it can be chosen again for free, and the save survives a restart.
        basic.OnButtonClick();
        jester.OnButtonClick();
        Assert.Equal([CharacterSkinTypes.HarleyQuinn, CharacterSkinTypes.Default, CharacterSkinTypes.HarleyQuinn], _changes);
        // Removes the manager and steps, so that the next one has to restore the worn skin and the
        // ownership from stored data.
        EngineObject.Destroy(manager.gameObject);
        _f.T.Host.Step();
        Manager();
        Assert.Equal(CharacterSkinTypes.HarleyQuinn, SkinManager.LastSelectedCharacterSkin);
        Assert.True(SkinManager.Instance!.IsOwned(CharacterSkinTypes.HarleyQuinn));
        // A skin that was never bought stays unowned, so the restart did not simply unlock
        // everything.
        Assert.False(SkinManager.Instance.IsOwned(CharacterSkinTypes.GhostRider));
    }

    [Fact]
    public void The_display_puppet_follows_the_worn_skin_eases_into_a_new_pose_from_where_it_stands_and_shows_only_that_skins_prop()
    {
        SkinManager manager = Manager();
        var go = new GameObject("Puppet");
        go.SetActive(false);
        var puppet = go.AddComponent<_Game.Scripts.Scripts_Korvath.PuppetCharacter.SkinPuppet.PuppetCharacterHandler>();
        var blade = new GameObject("Blade");
        var bells = new GameObject("Bells");
        // The two poses differ on purpose: this one turns by 90 degrees and doubles the scale,
        // while the next only moves up by 1. Changing to the second must therefore also bring
        // rotation and scale back to 0 and 1.
        puppet.characterDataPerSkinType.Add(new() { skinTypes = CharacterSkinTypes.CyberSamurai, puppetCharacterData = new() { weapon = blade, rotation = new System.Numerics.Vector3(0f, 90f, 0f), scale = new System.Numerics.Vector3(2f) } });
        puppet.characterDataPerSkinType.Add(new() { skinTypes = CharacterSkinTypes.HarleyQuinn, puppetCharacterData = new() { weapon = bells, position = new System.Numerics.Vector3(0f, 1f, 0f) } });
        go.SetActive(true);
        Assert.Equal(CharacterSkinTypes.Default, puppet.Shown);
        // Default has no entry in the list, so waking with it hides both props.
        Assert.False(blade.activeSelf || bells.activeSelf);

        // Goes through the manager, not the puppet, to show that the puppet follows the worn skin.
        // The prop switches at once, while the pose takes time.
        manager.ChangeCharacterSkin(CharacterSkinTypes.CyberSamurai);
        Assert.True(blade.activeSelf);
        _f.T.Host.StepSeconds(0.09f);
        // After 0.09 seconds the scale is on its way from 1 to 2 and must be at neither end.
        Assert.InRange(go.transform.localScale.X, 1.05f, 1.95f);
        // A preview half way through the pose starts its own from there; the old pose never finishes.
        puppet.ChangeSkin(CharacterSkinTypes.HarleyQuinn);
        Assert.False(blade.activeSelf);
        Assert.True(bells.activeSelf);
        // Long enough for the new pose to finish. If the old one were still running, it would pull
        // the scale towards 2 and the angle towards 90.
        _f.T.Host.StepSeconds(0.25f);
        Assert.Equal(1f, go.transform.localScale.X, 3);
        Assert.Equal(1f, go.transform.localPosition.Y, 3);
        Assert.Equal(0f, go.transform.localEulerAngles.Y, 1);
        // The preview changed only the puppet: the manager still wears the skin chosen before it.
        Assert.Equal(CharacterSkinTypes.CyberSamurai, SkinManager.LastSelectedCharacterSkin);
    }

    [Fact]
    public void Choosing_the_worn_skin_or_one_without_a_container_raises_nothing()
    {
        SkinManager manager = Manager();
        manager.ChangeCharacterSkin(CharacterSkinTypes.Default);
        // Manager() adds containers just for the defined enum values, so 42 has none and the
        // request is ignored instead of throwing.
        manager.ChangeCharacterSkin((CharacterSkinTypes)42);
        Assert.Empty(_changes);
        Assert.Null(Stored());
    }

    [Fact]
    public void A_successful_subscription_wears_the_subscription_skin_and_dresses_the_character()
    {
        // Installed first, so that the purchase below finds a subscription service to answer it.
        FakeSubscriptions.Install();
        Manager();
        var character = new GameObject("Character");
        var model = new GameObject("Model");
        model.transform.SetParent(character.transform, false);
        // The object's name matches the part named in the paints from Manager(), which links this
        // mesh to the skin's colour.
        GameObject torso = Primitives.Create(PrimitiveType.Cube, "Torso");
        torso.transform.SetParent(model.transform, false);
        var mask = new GameObject("FaceMask");
        mask.SetActive(false);
        // Inactive while the changer gets its model and skin data, so that it does not wake half
        // configured.
        character.SetActive(false);
        var changer = character.AddComponent<CharacterSkinChanger>();
        changer.renderer1 = model.transform;
        changer.skinHandleContainers.Add(new SkinHandleContainer
        {
            skinType = CharacterSkinTypes.IronMan,
            skinHandleContainerData = new SkinHandleContainerData { specificObjects = [mask], scaleFactor = 1.1f },
        });
        character.SetActive(true);

        bool? outcome = null;
        IAPManager.Purchase(ProductTypes.MonthlyContent, ok => outcome = ok, false);

        // Read straight after the call: the purchase answers before it returns, and the skin has
        // already been changed by then.
        Assert.True(outcome);
        Assert.Equal(CharacterSkinTypes.IronMan, SkinManager.LastSelectedCharacterSkin);
        Assert.Equal(CharacterSkinTypes.IronMan, changer.CurrentSkin);
        Assert.True(mask.activeSelf);
        // The scale factor lands on the model set as renderer1, not on the character object above
        // it.
        Assert.Equal(1.1f, model.transform.localScale.X, 3);
        // The paint is applied as a property block, an override on this renderer, so other objects
        // that share the material keep their look.
        Assert.True(torso.GetComponent<MeshRenderer>()!.HasPropertyBlock());
    }
}

public sealed class SuitEffectsTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Opening_and_closing_the_face_mask_quickly_leaves_only_the_last_move_running()
    {
        var mask = new GameObject("FaceMask");
        var suit = new GameObject("Suit").AddComponent<_Game.Scripts.Scripts_Korvath.SpecificComponents.IronManSkinAnimationEventHandler>();
        suit.rnd = mask.transform;

        suit.OnFaceMaskOpening();
        _host.StepSeconds(0.1f);
        // The mask value runs from 0 (closed) to 100 (open), so after 0.1 seconds it must lie
        // between the two.
        Assert.InRange(suit.MaskValue, 1f, 99f);
        suit.OnFaceMaskClosing();
        // Enough time for either move to end. If the opening were still running beside the
        // closing, the value would not settle at 0.
        _host.StepSeconds(0.4f);

        Assert.Equal(0f, suit.MaskValue, 3);
        Assert.Equal(0f, mask.transform.localPosition.Y, 3);
        // Opening again from rest shows that the interrupted move left nothing behind: the value
        // reaches 100 and the mask rises to openLift.
        suit.OnFaceMaskOpening();
        _host.StepSeconds(0.4f);
        Assert.Equal(100f, suit.MaskValue, 3);
        Assert.Equal(suit.openLift, mask.transform.localPosition.Y, 3);
    }
}
