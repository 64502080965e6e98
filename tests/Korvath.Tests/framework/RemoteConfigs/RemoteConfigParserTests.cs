/*
 * Covers the path from remote config keys and JSON values to typed level tables. The building and
 * character parsers take an id from a key, CreateProperty reads one value into levels, and Create
 * gathers the properties under their ids. RemoteConfigData.Initialize combines these results with
 * the notification messages in a static record and then reports that it is ready. The enum
 * conversions and the lookup helpers are tested separately. Because the record is static, it is
 * reset after each test.
 */
using Korvath.Engine;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.RemoteConfigs;

namespace Korvath.Tests.framework.RemoteConfigs;

public sealed class RemoteConfigParserTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test and disposes it afterwards, so no test sees the record
    /// or ready flag left by another.
    /// </summary>
    public void Dispose() => RemoteConfigData.Reset();

    /// <summary>
    /// An id may contain underscores, as gold_mine does. For forge_input_capacity the longer
    /// property name wins, so the id is forge and not forge_input. A plain capacity is no building
    /// property, and a key without the prefix gives null.
    /// </summary>
    [Theory]
    [InlineData("building_gold_mine_buy", "gold_mine")]
    [InlineData("building_forge_input_capacity", "forge")]
    [InlineData("building_forge_produce_duration", "forge")]
    [InlineData("building_forge_capacity", null)]
    [InlineData("forge_buy", null)]
    public void Building_ids_are_the_text_between_prefix_and_property(string key, string? id)
    {
        Assert.Equal(id, BuildingConfigParser.Instance.ParseId(key));
    }

    /// <summary>
    /// Here a plain capacity is accepted, unlike for buildings, while a building prefix gives null
    /// even when the property is a character one.
    /// </summary>
    [Theory]
    [InlineData("character_worker_capacity", "worker")]
    [InlineData("character_worker_stack_duration", "worker")]
    [InlineData("character_worker_hire", "worker")]
    [InlineData("character_worker_movement_speed", "worker")]
    [InlineData("building_worker_hire", null)]
    public void Character_ids_are_the_text_between_prefix_and_property(string key, string? id)
    {
        Assert.Equal(id, CharacterConfigParser.Instance.ParseId(key));
    }

    [Fact]
    public void An_empty_pattern_is_refused_and_ends_the_id_walk_without_failing()
    {
        // Uses its own parser, because changing the pattern on the shared Instance would carry
        // over into other tests.
        var parser = new BuildingConfigParser { RegexId = "" };
        Assert.Equal("RegexId cannot be empty", Assert.Throws<ArgumentException>(() => parser.ParseId("building_a_buy")).Message);
        // The same error that ParseId throws is absorbed here, and the list comes back empty.
        Assert.Empty(parser.ParseIdList(new Dictionary<string, object?> { ["building_a_buy"] = "{}" }));
    }

    [Fact]
    public void A_building_key_gives_its_levels_and_no_characters()
    {
        var remotes = new Dictionary<string, object?>
        {
            ["building_forge_buy"] = "{\"lvl_1\":{\"cost\":100},\"lvl_2\":{\"cost\":250,\"cost_type\":\"rewarded\",\"is_fibonacci_increment\":true}}",
        };
        RemoteConfigData.Initialize(remotes);

        Assert.True(RemoteConfigData.isReady);
        Dictionary<int, IdleRemoteItem> levels = RemoteConfigData.Configs.buildings["forge"][IdleRemotePropertyType.Buy];
        Assert.Equal(100, levels[1].Cost);
        // Level 1 has no cost_type, so the value stays null and does not fall back to a default
        // enum member.
        Assert.Null(levels[1].CostType);
        Assert.Equal(250, levels[2].Cost);
        Assert.Equal(CostType.Rewarded, levels[2].CostType);
        Assert.True(levels[2].IsFibonacciIncrement);
        Assert.Empty(RemoteConfigData.Configs.characters);
        // The question is asked of the whole building table and not of a single id: some building
        // has Buy, none has Hire.
        Assert.True(RemoteConfigData.Configs.buildings.HasPropertyType(IdleRemotePropertyType.Buy));
        Assert.False(RemoteConfigData.Configs.buildings.HasPropertyType(IdleRemotePropertyType.Hire));
    }

    [Fact]
    public void Level_keys_that_are_not_numbers_or_minus_one_are_skipped_and_the_first_duplicate_stays()
    {
        // lvl_x has no number and lvl_-1 is the refused -1. Both lvl_3 and lvl_lvl_3 come out as
        // level 3, so the one read first keeps its place and the cost stays 3, not 4.
        IdleRemotePropertyDictionary? table = BuildingConfigParser.Instance.CreateProperty(
            IdleRemotePropertyType.Buy,
            "{\"lvl_x\":{\"cost\":1},\"lvl_-1\":{\"cost\":2},\"lvl_3\":{\"cost\":3},\"lvl_lvl_3\":{\"cost\":4}}");
        Dictionary<int, IdleRemoteItem> levels = table![IdleRemotePropertyType.Buy];
        Assert.Equal([3], levels.Keys);
        Assert.Equal(3, levels[3].Cost);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("")]
    public void An_empty_property_value_adds_nothing(string json)
    {
        // Null means there is nothing to add, and so Create leaves out the id altogether instead
        // of storing an empty entry.
        Assert.Null(BuildingConfigParser.Instance.CreateProperty(IdleRemotePropertyType.Buy, json));
        IdleRemoteItems items = BuildingConfigParser.Instance.Create(new Dictionary<string, object?> { ["building_forge_buy"] = json });
        Assert.False(items.ContainsKey("forge"));
    }

    [Fact]
    public void Unreadable_level_json_contributes_an_empty_table()
    {
        // Broken JSON differs from an empty value: the result is a table with no entries, not
        // null, and no exception gets out.
        IdleRemotePropertyDictionary? table = BuildingConfigParser.Instance.CreateProperty(IdleRemotePropertyType.Buy, "{ not json");
        Assert.NotNull(table);
        Assert.Empty(table!);
    }

    [Fact]
    public void A_json_object_value_is_read_like_text()
    {
        // The value is already a nested dictionary, not JSON text, and its double 1.5 must arrive
        // as a float.
        var value = new Dictionary<string, object> { ["lvl_4"] = new Dictionary<string, object> { ["value"] = 1.5 } };
        IdleRemotePropertyDictionary? table = CharacterConfigParser.Instance.CreateProperty(IdleRemotePropertyType.MovementSpeed, value);
        Assert.Equal(1.5f, table![IdleRemotePropertyType.MovementSpeed][4].Value);
    }

    [Fact]
    public void Two_character_keys_of_one_id_give_one_entry_with_both_properties()
    {
        var remotes = new Dictionary<string, object?>
        {
            ["character_worker_hire"] = "{\"lvl_1\":{\"cost\":10}}",
            ["character_worker_capacity"] = "{\"lvl_1\":{\"value\":3}}",
            ["unrelated"] = "x",
        };
        IdleRemoteItems characters = CharacterConfigParser.Instance.Create(remotes);
        // Both worker keys must merge under one id; Assert.Single would fail if the second key
        // made its own entry or if the unrelated key added one.
        IdleRemotePropertyDictionary worker = Assert.Single(characters).Value;
        Assert.Equal("worker", characters.Keys.Single());
        Assert.Equal(10, worker[IdleRemotePropertyType.Hire][1].Cost);
        Assert.Equal(3f, worker[IdleRemotePropertyType.Capacity][1].Value);
    }

    [Fact]
    public void Notification_messages_come_from_json_text_and_default_otherwise()
    {
        // Read before any Initialize in this test, so it shows the default message of a fresh
        // record.
        Assert.Equal("We miss you!", Assert.Single(RemoteConfigData.Configs.notificationMessages).title);
        RemoteConfigData.Initialize(new Dictionary<string, object?>
        {
            ["notificationMessages"] = "[{\"title\":\"a\",\"body\":\"b\"},{\"title\":\"c\",\"body\":\"d\"}]",
        });
        Assert.Equal(["a", "c"], RemoteConfigData.Configs.notificationMessages.Select(m => m.title));

        // A later load without the key returns to the default message; a and c from the previous
        // load are not kept.
        RemoteConfigData.Initialize(new Dictionary<string, object?>());
        NotificationMessage fallback = Assert.Single(RemoteConfigData.Configs.notificationMessages);
        Assert.Equal("Come and claim your money 🤑🤑🤑", fallback.body);
    }

    [Fact]
    public void Messages_that_are_not_text_keep_the_earlier_record_and_still_end_ready()
    {
        using var host = EngineHost.Create();
        int readyCalls = 0;
        RemoteConfigData.OnReady += () => readyCalls++;
        // The messages are an array of objects and not JSON text, which makes the load give up its
        // new record. The valid building key is therefore lost as well, and the buildings stay
        // empty.
        RemoteConfigData.Initialize(new Dictionary<string, object?>
        {
            ["notificationMessages"] = new[] { new { title = "a", body = "b" } },
            ["building_forge_buy"] = "{\"lvl_1\":{\"cost\":100}}",
        });
        Assert.True(RemoteConfigData.isReady);
        // Readiness is still announced, and just once, so code waiting for it is not left hanging
        // by a bad value.
        Assert.Equal(1, readyCalls);
        Assert.Empty(RemoteConfigData.Configs.buildings);
        Assert.True(host.Log.Contains("Not an string of array", LogLevel.Warning));
        Assert.True(host.Log.Contains("RemoteConfigData is ready."));
    }

    [Theory]
    [InlineData(IdleRemotePropertyType.ProduceDuration)]
    [InlineData(IdleRemotePropertyType.InputCapacity)]
    [InlineData(IdleRemotePropertyType.OutputCapacity)]
    public void Building_conversions_round_trip(IdleRemotePropertyType type)
    {
        Assert.Equal(type, type.ToBuildingUpgradeType().ToPropertyType());
    }

    /// <summary>
    /// Capacity pairs with CollectCapacity, so the two enums cannot be matched by name.
    /// </summary>
    [Theory]
    [InlineData(IdleRemotePropertyType.Capacity, CharacterUpgradeType.CollectCapacity)]
    [InlineData(IdleRemotePropertyType.MovementSpeed, CharacterUpgradeType.MovementSpeed)]
    [InlineData(IdleRemotePropertyType.StackDuration, CharacterUpgradeType.StackDuration)]
    public void Character_conversions_map_both_ways(IdleRemotePropertyType type, CharacterUpgradeType upgrade)
    {
        Assert.Equal(upgrade, type.ToCharacterUpgradeType());
        Assert.Equal(type, upgrade.ToPropertyType());
    }

    [Fact]
    public void Conversions_outside_their_table_fail_with_the_argument_name()
    {
        Assert.Equal("propertyType", Assert.Throws<ArgumentOutOfRangeException>(() => IdleRemotePropertyType.Buy.ToCharacterUpgradeType()).ParamName);
        Assert.Equal("propertyType", Assert.Throws<ArgumentOutOfRangeException>(() => IdleRemotePropertyType.Hire.ToBuildingUpgradeType()).ParamName);
        // A cast lets any number into an enum, so the conversion has to reject 9 itself and name
        // its own parameter.
        Assert.Equal("characterUpgradeType", Assert.Throws<ArgumentOutOfRangeException>(() => ((CharacterUpgradeType)9).ToPropertyType()).ParamName);
        Assert.Equal("buildingUpgradeType", Assert.Throws<ArgumentOutOfRangeException>(() => ((BuildingUpgradeType)9).ToPropertyType()).ParamName);
    }

    [Fact]
    public void Level_look_up_of_a_missing_id_or_property_gives_false()
    {
        IdleRemoteItems items = BuildingConfigParser.Instance.Create(new Dictionary<string, object?> { ["building_forge_buy"] = "{\"lvl_1\":{\"cost\":1}}" });
        Assert.True(items.TryGetPropertyLevels("forge", IdleRemotePropertyType.Buy, out var levels));
        Assert.Single(levels!);
        // Reuses the filled levels variable, so the null check below proves that a failed lookup
        // clears it.
        Assert.False(items.TryGetPropertyLevels("mine", IdleRemotePropertyType.Buy, out levels));
        Assert.Null(levels);
        Assert.False(items.TryGetPropertyLevels("forge", IdleRemotePropertyType.Hire, out _));
        // A null id counts as missing and gives false instead of an exception.
        Assert.False(items.TryGetPropertyLevels(null!, IdleRemotePropertyType.Buy, out _));
    }

    [Fact]
    public void Item_text_names_its_values_and_leaves_absent_ones_empty()
    {
        var item = new IdleRemoteItem { Cost = 5, CostType = CostType.Both };
        // Absent values print as nothing, but their labels and separators stay, so the text ends
        // with a space after the last colon.
        Assert.Equal("IsFibonacciIncrement: , Cost: 5, CostType: Both, Value: ", item.ToString());
    }
}
