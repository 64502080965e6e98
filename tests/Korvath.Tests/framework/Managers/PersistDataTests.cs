/*
 * Checks how the weapon fields of the saved record are read and written. Tests plant raw JSON with
 * the engine's own save functions, or let PersistManager write it, and then open a second host on
 * the same folder so that the values come from disk. The first host is disposed before the second
 * is created. Bad weapon values must cost only that field, leaving the remaining record intact.
 */
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using Newtonsoft.Json.Linq;
using OlvoStudio.Managers;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace Korvath.Tests.framework.Managers;

public sealed class PersistDataTests : IDisposable
{
    /// <summary>
    /// Hides System.IO.File inside this class, where the name means this save path.
    /// </summary>
    private const string File = "Olvo/PersistData";
    private readonly string _data = Path.Combine(Path.GetTempPath(), "korvath-persistdata-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Whole numbers load even outside the catalogue (99, -1), as does 5.0. Names match without
    /// regard to case or underscores, so burst_rifle gives BurstRifle, and a quoted "10" counts as
    /// a number. Anything else, such as 2.5, 1e40, true, null, an object or an unknown name, falls
    /// back to Pistol for ranged and Wrap for melee.
    /// </summary>
    [Theory]
    [InlineData("4", "11", WeaponTypes.Shotgun, WeaponTypes.Axe)]
    [InlineData("0", "8", WeaponTypes.Pistol, WeaponTypes.Wrap)]
    [InlineData("99", "-1", (WeaponTypes)99, (WeaponTypes)(-1))]
    [InlineData("\"sniper\"", "\"Machette\"", WeaponTypes.Sniper, WeaponTypes.Machette)]
    [InlineData("\"burst_rifle\"", "\"10\"", WeaponTypes.BurstRifle, WeaponTypes.Kukri)]
    [InlineData("5.0", "null", WeaponTypes.Sniper, WeaponTypes.Wrap)]
    [InlineData("\"laser\"", "true", WeaponTypes.Pistol, WeaponTypes.Wrap)]
    [InlineData("{\"a\":1}", "[8]", WeaponTypes.Pistol, WeaponTypes.Wrap)]
    [InlineData("2.5", "1e40", WeaponTypes.Pistol, WeaponTypes.Wrap)]
    public void Stored_weapons_load_from_numbers_and_names_and_the_rest_of_the_record_survives_anything_else(
        string ranged, string melee, WeaponTypes expectedRanged, WeaponTypes expectedMelee)
    {
        using (EngineHost.Create(new EngineOptions { DataDirectory = _data }))
        {
            // The cases are spliced in as raw JSON tokens, which is why the name cases carry their
            // own quotes.
            var stored = JObject.Parse(
                "{\"lastEquippedWeapon\":" + ranged + ",\"lastEquippedMeleeWeapon\":" + melee
                + ",\"isMusicEnabled\":false,\"isSoundEnabled\":true,\"isHapticsEnabled\":false,\"isTutorialDone\":true,"
                + "\"money\":77,\"onboardingDoneNumber\":3,\"incrementals\":{\"speed\":{\"oldPrice\":1,\"price\":2,\"level\":3}}}");
            EngineSaves.Save("PersistData", stored, File);
        }

        using var host = EngineHost.Create(new EngineOptions { DataDirectory = _data });
        PersistManager store = PersistManager.Instance!;
        Assert.Equal(expectedRanged, store.LastEquippedWeapon);
        Assert.Equal(expectedMelee, store.LastEquippedMeleeWeapon);
        Assert.False(store.MusicEnabled);
        Assert.False(store.HapticsEnabled);
        Assert.True(store.IsTutorialDone);
        Assert.Equal(77, store.Money);
        Assert.Equal(3, store.OnboardingDoneNumber);
        Assert.Equal(2, store.Incrementals["speed"].price);
    }

    [Fact]
    public void An_unreadable_weapon_is_logged_with_where_it_was()
    {
        using (EngineHost.Create(new EngineOptions { DataDirectory = _data }))
            EngineSaves.Save("PersistData", JObject.Parse("{\"lastEquippedWeapon\":\"laser\",\"money\":5}"), File);
        using var host = EngineHost.Create(new EngineOptions { DataDirectory = _data });
        Assert.Equal(WeaponTypes.Pistol, PersistManager.Instance!.LastEquippedWeapon);
        Assert.Equal(5, PersistManager.Instance.Money);
        // The fallback must leave a warning naming the field, or the lost weapon would go
        // unnoticed.
        Assert.True(host.Log.Contains("lastEquippedWeapon", LogLevel.Warning));
    }

    [Fact]
    public void Weapons_are_written_as_their_catalogue_numbers()
    {
        using (EngineHost.Create(new EngineOptions { DataDirectory = _data }))
        {
            PersistManager.Instance!.LastEquippedWeapon = WeaponTypes.Shotgun;
            PersistManager.Instance.LastEquippedMeleeWeapon = WeaponTypes.SpecialAxe;
            // Read back as plain JSON, so the number on disk is seen and not a value already
            // converted to the enum.
            JObject stored = EngineSaves.Load<JObject>("PersistData", File);
            Assert.Equal(JTokenType.Integer, stored["lastEquippedWeapon"]!.Type);
            Assert.Equal(4, (int)stored["lastEquippedWeapon"]!);
            Assert.Equal(15, (int)stored["lastEquippedMeleeWeapon"]!);
        }

        using var host = EngineHost.Create(new EngineOptions { DataDirectory = _data });
        Assert.Equal(WeaponTypes.Shotgun, PersistManager.Instance!.LastEquippedWeapon);
        Assert.Equal(WeaponTypes.SpecialAxe, PersistManager.Instance.LastEquippedMeleeWeapon);
    }
}
