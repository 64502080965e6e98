/*
 * Checks that the static Current of a settings type yields one shared asset found for that type,
 * and null when there is none. Each test creates an engine host before reading Current and
 * disposes it at the end.
 */
using Korvath.Engine;
using OlvoStudio.SaveFiles;
using OlvoStudio.Settings;

namespace Korvath.Tests.framework.Settings;

public sealed class BaseSettingsTests
{
    [Fact]
    public void Current_loads_the_asset_named_after_the_type_and_shares_it()
    {
        using var host = EngineHost.Create();
        SaveFileSettings? settings = SaveFileSettings.Current;
        Assert.NotNull(settings);
        Assert.Equal(32, settings!.encryptionPassword.Length);
        Assert.Same(settings, SaveFileSettings.Current);
    }

    [Fact]
    public void Current_of_a_type_without_an_asset_is_null()
    {
        using var host = EngineHost.Create();
        Assert.Null(MissingSettings.Current);
    }

    private sealed class MissingSettings : BaseSettings<MissingSettings>;
}
