/*
 * Exercises the in-game EditorPanel and the developer helpers around it: the data reset, the
 * navigation area generator, the area mask helper and the debug flag. Most panel tests create an
 * inactive panel with Panel, add the scene objects a button acts on, call the button's handler and
 * read the result from those objects. StoreFixture supplies the host whose steps run the scene,
 * its log and the toasts shown. Several tests change static state, such as the game settings or
 * the boot scene loader, and put it back in a finally block.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Tools;
using _Game.Scripts.UI;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Tests.game.meta.store;
using Korvath.Tests.game.world;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.meta;

public sealed class EditorPanelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// fixture and disposes it.
    /// </summary>
    private readonly StoreFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Adds the component to an inactive object, so a test can fill in the panel's fields before it
    /// is shown. Tests that need it active call Display.
    /// </summary>
    private static EditorPanel Panel()
    {
        var go = new GameObject("EditorPanel");
        go.SetActive(false);
        return go.AddComponent<EditorPanel>();
    }

    /// <summary>
    /// Each row names a handler, the currency it pays out and the amount one press adds. The names
    /// go through nameof, so renaming a handler breaks the build and not the reflection call.
    /// </summary>
    public static TheoryData<string, CurrencyTypes, float> EarnButtons => new()
    {
        { nameof(EditorPanel.EarnRuby), CurrencyTypes.Ruby, 50f },
        { nameof(EditorPanel.EarnBolt), CurrencyTypes.Bolt, 50f },
        { nameof(EditorPanel.EarnWood), CurrencyTypes.Wood, 500f },
        { nameof(EditorPanel.EarnStone), CurrencyTypes.Stone, 500f },
        { nameof(EditorPanel.EarnCoin), CurrencyTypes.Coin, 50000f },
        { nameof(EditorPanel.EarnTicket), CurrencyTypes.Ticket, 5f },
        { nameof(EditorPanel.EarnMilitaryTag), CurrencyTypes.MilitaryTag, 35f },
    };

    [Theory]
    [MemberData(nameof(EarnButtons))]
    public void The_earn_buttons_add_their_amounts_and_spend_all_empties_the_wallet(string button, CurrencyTypes type, float amount)
    {
        CurrencyManager wallet = WalletTests.Wallet();
        EditorPanel panel = Panel();
        typeof(EditorPanel).GetMethod(button)!.Invoke(panel, null);
        // Equality with the bare amount also requires the wallet to start at zero for this
        // currency.
        Assert.Equal(amount, wallet.GetCurrentCurrencyAmount(type));

        panel.SpendAllCurrencies();
        Assert.Equal(0f, wallet.GetCurrentCurrencyAmount(type));
    }

    /// <summary>
    /// Expected values are one press away from the start: the speed goes from 25 to 30 or 20, the
    /// threshold from 50 to 55 or 45. The test sets both starts itself, while the sensitivity rows
    /// rely on the value a new crosshair has.
    /// </summary>
    public static TheoryData<string, string, float> RangeTuning => new()
    {
        { nameof(EditorPanel.IncreasePolygonSensitivity), "sensitivity", 1.1f },
        { nameof(EditorPanel.DecreasePolygonSensitivity), "sensitivity", 0.9f },
        { nameof(EditorPanel.IncreasePolygonRotateSpeed), "speed", 30f },
        { nameof(EditorPanel.DecreasePolygonRotateSpeed), "speed", 20f },
        { nameof(EditorPanel.IncreasePolygonRotateTreshold), "threshold", 55f },
        { nameof(EditorPanel.DecreasePolygonRotateTreshold), "threshold", 45f },
    };

    [Theory]
    [MemberData(nameof(RangeTuning))]
    public void The_range_tuning_buttons_step_the_crosshair_and_range_camera_and_show_one_decimal(string button, string what, float expected)
    {
        EditorPanel panel = Panel();
        typeof(EditorPanel).GetMethod(button)!.Invoke(panel, null); // no range in the scene: nothing happens

        var crosshair = new GameObject("Crosshair").AddComponent<CrosshairMovementController>();
        var rotator = new GameObject("RangeCamera").AddComponent<CameraEdgeRotator>();
        rotator.rotationSpeed = 25f;
        rotator.centerThreshold = 50f;
        panel.sensitivityText = new GameObject("Sensitivity").AddComponent<Korvath.Engine.UI.Text>();
        panel.polygonCamRotationText = new GameObject("Speed").AddComponent<Korvath.Engine.UI.Text>();
        panel.polygonCamRotationTresholdText = new GameObject("Threshold").AddComponent<Korvath.Engine.UI.Text>();
        typeof(EditorPanel).GetMethod(button)!.Invoke(panel, null);

        (float value, Korvath.Engine.UI.Text label) = what switch
        {
            "sensitivity" => (crosshair.sensitivity, panel.sensitivityText),
            "speed" => (rotator.rotationSpeed, panel.polygonCamRotationText),
            _ => (rotator.centerThreshold, panel.polygonCamRotationTresholdText),
        };
        // Compared to three decimals because steps such as 0.1 are not exact in a float.
        Assert.Equal(expected, value, 3);
        // The label uses a point whatever the machine's culture, so 30 reads "30.0".
        Assert.Equal(expected.ToString("F1", System.Globalization.CultureInfo.InvariantCulture), label.text);
    }

    /// <summary>
    /// Each row gives the field, the value typed, and the forward speed and turn rate expected
    /// afterwards. The money row expects the starting 5 and 720, which shows that an unrelated
    /// field reaches neither setting.
    /// </summary>
    [Theory]
    [InlineData("forward", 7.5f, 7.5f, 720f)]
    [InlineData("turn", 360f, 5f, 360f)]
    [InlineData("money", 99f, 5f, 720f)]
    public void The_third_person_fields_tune_the_game_settings_and_the_other_fields_change_nothing(string field, float value, float forward, float turn)
    {
        // These settings are shared through a static property, so the old values are kept here and
        // restored in the finally block even when an assertion fails.
        _Game.Settings.GameSettings settings = _Game.Settings.GameSettings.Current!;
        (float oldForward, float oldTurn) = (settings.thirdPersonForwardSpeed, settings.thirdPersonMaxDegreeDelta);
        try
        {
            settings.thirdPersonForwardSpeed = 5f;
            settings.thirdPersonMaxDegreeDelta = 720f;
            EditorPanel panel = Panel();
            panel.thirdPersonForwardSpeedInputField = new GameObject("Forward").AddComponent<OlvoStudio.UIElements.RangeInputField>();
            panel.thirdPersonMaxDegreeDeltaInputField = new GameObject("Turn").AddComponent<OlvoStudio.UIElements.RangeInputField>();
            panel.moneyInputField = new GameObject("Money").AddComponent<OlvoStudio.UIElements.RangeInputField>();
            OlvoStudio.UIElements.RangeInputField changed = field switch
            {
                "forward" => panel.thirdPersonForwardSpeedInputField,
                "turn" => panel.thirdPersonMaxDegreeDeltaInputField,
                _ => panel.moneyInputField,
            };
            changed.onRangeInputFieldChanged.AddListener(panel.OnRangeInputFieldChanged);
            // The text is written in the current culture, so under a comma culture 7.5 goes in as
            // "7,5" and the field has to read it that way.
            changed.OnInputFieldChanged(value.ToString(System.Globalization.CultureInfo.CurrentCulture));

            Assert.Equal(forward, settings.thirdPersonForwardSpeed);
            Assert.Equal(turn, settings.thirdPersonMaxDegreeDelta);
        }
        finally
        {
            (settings.thirdPersonForwardSpeed, settings.thirdPersonMaxDegreeDelta) = (oldForward, oldTurn);
        }
    }

    [Fact]
    public void The_bypass_switches_flip_the_advertisement_managers_flags_and_show_them()
    {
        var ads = new GameObject(nameof(_Game.Scripts.Scripts_Korvath.Managers.AdsManager)).AddComponent<_Game.Scripts.Scripts_Korvath.Managers.AdsManager>();
        EditorPanel panel = Panel();
        panel.interToggleText = new GameObject("Inter").AddComponent<Korvath.Engine.UI.Text>();
        panel.rwrToggleText = new GameObject("Rewarded").AddComponent<Korvath.Engine.UI.Text>();

        panel.OnToggleBypassInterClicked();
        Assert.True(ads.byPassInter);
        Assert.Equal("True", panel.interToggleText.text);
        // Two presses bring the rewarded flag back to false, and the last assertion shows that
        // they left the interstitial flag alone.
        panel.OnToggleBypassRewardedClicked();
        panel.OnToggleBypassRewardedClicked();
        Assert.False(ads.byPassRewarded);
        Assert.Equal("False", panel.rwrToggleText.text);
        Assert.True(ads.byPassInter);
    }

    [Fact]
    public void The_test_events_go_out_in_order_and_the_event_log_switch_flips()
    {
        var sent = new List<string>();
        // Takes out whatever adapter is registered for this interface, so that the recorder
        // receives the events.
        BrevantSDK.Core.Adapters.AdapterLoader.Adapters.Remove(typeof(BrevantSDK.Core.Adapters.Interfaces.IFirebaseAdapter));
        BrevantSDK.Core.Adapters.AdapterLoader.AddAdapter<BrevantSDK.Core.Adapters.Interfaces.IFirebaseAdapter>(
            new GameObject("BrevantFirebase").AddComponent<RecordingFirebase>().With(sent));
        EditorPanel panel = Panel();

        panel.SendTestFbEvent();
        Assert.Equal(11, sent.Count);
        // The first and last names are spelled out, so an edit to TestEventNames cannot pass
        // merely because the panel sends that same list.
        Assert.Equal("test_1_event_finance_null13", sent[0]);
        Assert.Equal("test?1?event?finance?null13", sent[^1]);
        Assert.Equal(EditorPanel.TestEventNames, sent);

        bool before = AnalyticsManager.EventLogLock;
        panel.ToggleEventLogs();
        Assert.Equal(!before, AnalyticsManager.EventLogLock);
        // The second flip checks the way back and also leaves the static switch as the test found
        // it.
        panel.ToggleEventLogs();
        Assert.Equal(before, AnalyticsManager.EventLogLock);
    }

    /// <summary>
    /// Stands in for the analytics adapter and keeps the event names in the order sent; the
    /// parameters are dropped.
    /// </summary>
    private sealed class RecordingFirebase : Behaviour, BrevantSDK.Core.Adapters.Interfaces.IFirebaseAdapter
    {
        private List<string> _sent = [];

        /// <summary>
        /// AddComponent takes no constructor arguments, so the shared list is handed over here. It
        /// must happen before the first event, or the names land in the private default list.
        /// </summary>
        public RecordingFirebase With(List<string> sent)
        {
            _sent = sent;
            return this;
        }

        public int Order => 0;
        public bool IsInitialized => true;
        public bool WaitForInitialize => false;
        public bool IsFinishedInitialization { get; set; } = true;
        public string? UserId { get; set; }
        public string? AnalyticsInstanceId { get; set; }

        /// <summary>
        /// The accessors discard subscribers, as this adapter never raises the event; Initialize
        /// reports through its callback argument.
        /// </summary>
        public event Action<bool, string?>? OnInitialized
        {
            add { }
            remove { }
        }

        public event Action<BrevantSDK.Core.DataModels.Tag, float>? OnProgressChanged
        {
            add { }
            remove { }
        }

        public void Initialize(Action<bool, string?>? onInitialized, Action<BrevantSDK.Core.DataModels.Tag, float>? onProgressChanged) => onInitialized?.Invoke(true, null);

        public void UpdateUserProperties()
        {
        }

        public void SetRemoteConfigClass(Type type)
        {
        }

        public T? GetRemoteConfigs<T>()
            where T : class => null;

        public void SendEvent(string eventName, IDictionary<string, object?>? parameters) => _sent.Add(eventName);
    }

    [Fact]
    public void Showing_the_panel_pauses_the_game_and_hiding_it_resumes_whatever_else_holds_a_key()
    {
        EditorPanel panel = Panel();
        panel.Display();
        Assert.True(GamePause.IsGamePaused);
        // Key 77 plays a second holder of the pause. Hiding the panel releases just the panel's
        // own hold, so the game runs again after 77 is released as well.
        GamePause.PauseGame(77);
        panel.Hide();
        Assert.True(GamePause.IsGamePaused);
        GamePause.ResumeGame(77);
        Assert.False(GamePause.IsGamePaused);
        panel.Display();
        panel.Hide();
        Assert.False(GamePause.IsGamePaused);
    }

    [Fact]
    public void The_test_range_refuses_a_dead_player_with_its_toast_and_changes_nothing()
    {
        new GameObject("GameManager").AddComponent<GameManager>();
        var hub = new GameObject("MiniGameManager").AddComponent<MiniGameManager>();
        var player = new GameObject("Player").AddComponent<Player>();
        hub.playerRef = player;
        // Steps once before the player is marked dead, so the start-up of the new components
        // cannot interfere with the flag.
        _f.T.Host.Step();
        player.isDead = true;
        EditorPanel panel = Panel();
        panel.Display();

        panel.OnGoToTestRangeButtonClicked();

        Assert.Contains(EditorPanel.NeedAlive, _f.ToastsShown());
        Assert.False(panel.InTestRange);
        // Display had shown the panel and paused the game, so a refusal must also close the panel
        // and release the pause.
        Assert.False(panel.gameObject.activeSelf);
        Assert.False(GamePause.IsGamePaused);
    }

    [Fact]
    public void The_test_range_outside_the_base_asks_for_the_base_first()
    {
        // There is no player or MiniGameManager in this scene, so the base check has to answer
        // without them.
        var game = new GameObject("GameManager").AddComponent<GameManager>();
        _f.T.Host.Step();
        game.IsPlayerInBase = false;
        Panel().OnGoToTestRangeButtonClicked();
        Assert.Contains(EditorPanel.NeedBase, _f.ToastsShown());
    }

    /// <summary>
    /// A value that is neither 25 nor 50 still maps onto one of the two: 24.5 goes up to 50 and 30
    /// goes down to 25, so the switch point lies between them.
    /// </summary>
    [Theory]
    [InlineData(24.5f, 50f)]
    [InlineData(30f, 25f)]
    public void The_shadow_distance_switch_toggles_between_25_and_50(float from, float to) =>
        Assert.Equal(to, EditorPanel.NextShadowDistance(from));

    [Fact]
    public void Tuned_values_are_put_back_when_the_panel_goes()
    {
        CurrencyManager wallet = WalletTests.Wallet(CurrencyTypes.Coin);
        _f.T.Host.Step();
        EditorPanel panel = Panel();
        // Shown once because Panel returns an inactive object; the panel is thus activated before
        // tuning begins, as it would be in play.
        panel.Display();
        panel.Hide();
        panel.IncreaseCoinEarnBaseValue();
        panel.IncreaseCoinEarnBaseValue();
        // Two presses of 0.1 on a base value of 1.
        Assert.Equal(1.2f, wallet.GetItem(CurrencyTypes.Coin)!.value, 3);
        EngineObject.Destroy(panel.gameObject);
        // The destroyed object is processed during the next step, so the restored value is read
        // after it.
        _f.T.Host.Step();
        Assert.Equal(1f, wallet.GetItem(CurrencyTypes.Coin)!.value, 3);
    }

    [Fact]
    public void The_reset_deletes_the_preferences_and_the_data_folder_pauses_at_once_and_ends_at_time_scale_1()
    {
        Preferences.SetInt("some_key", 3);
        Preferences.Save();
        string file = System.IO.Path.Combine(Application.persistentDataPath, "Olvo", "Weapons");
        System.IO.Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        System.IO.File.WriteAllText(file, "{}");
        // This file sits beside the data folder, in its parent, and must survive the reset. The
        // GUID keeps its name from clashing with a real file there.
        string outside = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Application.persistentDataPath)!, "not-ours-" + Guid.NewGuid().ToString("N"));
        System.IO.File.WriteAllText(outside, "keep");
        int loads = 0;
        Action previous = GamePurger.LoadBootScene;
        // Replaces the static scene loader with a counter, so the reset can run to its end without
        // loading a scene and the number of loads can be checked.
        GamePurger.LoadBootScene = () => loads++;
        try
        {
            GamePurger.Run();
            // A single step is enough to see the pause, while the deletion, the load and the
            // resume are checked after another half second.
            _f.T.Host.Step();
            Assert.True(GamePause.IsGamePaused);
            _f.T.Run(0.5f);

            Assert.Equal(1, loads);
            Assert.False(Preferences.HasKey("some_key"));
            Assert.False(System.IO.File.Exists(file));
            Assert.True(System.IO.File.Exists(outside));
            Assert.False(GamePause.IsGamePaused);
        }
        finally
        {
            GamePurger.LoadBootScene = previous;
            System.IO.File.Delete(outside);
        }
    }

    // Four cells across, three along, three layers: "J" cells are strongest in the jump layer, "t" cells tie
    // between the jump layer and a later one (the first wins), "0" cells have no paint, "w" cells are plain walkable.
    private static NavAreaMap PaintedGround(params string[] rows)
    {
        // A ground of 8 by 6 units over 4 by 3 cells makes each cell 2 by 2 units.
        var map = new NavAreaMap { alphamapWidth = 4, alphamapHeight = 3, layers = 3, size = new System.Numerics.Vector3(8f, 0f, 6f) };
        map.weights = new float[4 * 3 * 3];
        for (int z = 0; z < 3; z++)
            for (int x = 0; x < 4; x++)
            {
                // Weights are stored cell by cell, row after row, with three layers per cell.
                // Column 1 of row 0 starts at index 3, so its jump weight is at 4. A "0" cell
                // matches no case and keeps its three zeros.
                int i = (z * 4 + x) * 3;
                switch (rows[z][x])
                {
                    case 'J': map.weights[i + 1] = 0.8f; map.weights[i] = 0.2f; break;
                    case 't': map.weights[i + 1] = 0.5f; map.weights[i + 2] = 0.5f; break;
                    case 'w': map.weights[i] = 1f; break;
                }
            }
        return map;
    }

    [Fact]
    public void The_volume_generator_bakes_one_area_per_cell_painted_in_a_named_layer_and_leaves_the_default_and_unpainted_ones()
    {
        var go = new GameObject("Ground");
        go.AddComponent<Korvath.Engine.Navigation.NavSurface>();
        var generator = go.AddComponent<NavMeshGenA>();
        generator.terrainData = PaintedGround("wJ0w", "t00w", "wwwJ");
        // Indexed by layer: layer 1 is the jump layer, and layers 0 and 2 give the default area.
        generator.areaID = ["Walkable", "Jump", "Walkable"];

        generator.GenMeshes();

        // The three are the two "J" cells and the "t" cell, whose tie goes to the jump layer.
        Assert.Equal(3, generator.Generated);
        Assert.Equal(1, NavMeshGenA.StrongestLayer(generator.terrainData, 1, 0));
        // A cell without paint reports layer 0, the same as plain walkable ground, so it gets no
        // volume.
        Assert.Equal(0, NavMeshGenA.StrongestLayer(generator.terrainData, 1, 1));
        // The jump cell at column 1, row 0 stands at (2, 0, 0) with its 2 x 2 box around it.
        Assert.True(Korvath.Engine.Navigation.NavMesh.SamplePosition(new System.Numerics.Vector3(2.2f, 0f, 0.2f), out var hit, 0.5f, -1));
        // The hit reports its area as a bit mask, so the index of the jump area is shifted into
        // place before comparing.
        Assert.Equal(1 << Korvath.Engine.Navigation.NavMesh.GetAreaFromName("Jump"), hit.mask);
        Assert.True(_f.T.Host.Log.Contains("Done prep, build nav mesh"));
    }

    [Fact]
    public void The_volume_generator_stops_at_its_time_limit_and_a_stride_of_two_reads_every_other_cell()
    {
        var go = new GameObject("Ground");
        go.AddComponent<Korvath.Engine.Navigation.NavSurface>();
        var generator = go.AddComponent<NavMeshGenA>();
        generator.terrainData = PaintedGround("JJJJ", "JJJJ", "JJJJ");
        generator.areaID = ["Walkable", "Jump"];
        generator.step = 2f;
        generator.GenMeshes();
        Assert.Equal(4, generator.Generated); // columns 0 and 2, rows 0 and 2

        double now = 0;
        // Each reading moves this clock on by 8 s, so the 20 s limit is passed after a few
        // readings.
        generator.Clock = () => now += 8;
        generator.step = 1f;
        generator.timeLimitInSecs = 20f;
        generator.GenMeshes();
        Assert.True(_f.T.Host.Log.Contains("Time limit exceeded"));
        // The full ground would give 12 volumes. A range of 1 to 11 proves that the run began and
        // stopped early, without fixing how often the clock is read.
        Assert.InRange(generator.Generated, 1, 11);
    }

    /// <summary>
    /// The shift count wraps at 32: area 33 counts as 1 and gives 1 &lt;&lt; 1 = 2, while area 3
    /// gives 8 and area 0 gives 1.
    /// </summary>
    [Theory]
    [InlineData(3, 8)]
    [InlineData(33, 2)]
    [InlineData(0, 1)]
    public void Area_masks_wrap_at_32_areas(int area, int mask) =>
        Assert.Equal(mask, NavmeshAreaMaskLogger.GetAreaMaskFromAreaID(area));

    [Fact]
    public void The_debug_flag_is_taken_out_of_the_command_line()
    {
        // Enabled is static, so its value is kept and put back for the tests that follow.
        bool before = DeveloperTools.Enabled;
        try
        {
            DeveloperTools.Enabled = false;
            Assert.Equal(["--frames", "5"], DeveloperTools.TakeFlag(["--frames", "5"]));
            Assert.False(DeveloperTools.Enabled);
            // The flag is removed from the list and the other arguments keep their order.
            Assert.Equal(["--frames", "5"], DeveloperTools.TakeFlag(["--debug", "--frames", "5"]));
            Assert.True(DeveloperTools.Enabled);
        }
        finally
        {
            DeveloperTools.Enabled = before;
        }
    }
}
