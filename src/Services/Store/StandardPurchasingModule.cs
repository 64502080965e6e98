namespace Korvath.Services.Store;

/// <summary>The purchasing module of the build: tells which store is selected.</summary>
public sealed class StandardPurchasingModule
{
    private static readonly StandardPurchasingModule Module = new();

    public static StandardPurchasingModule Instance() => Module;

    public AppStore appStore => Purchasing.Settings.SelectedStore;
}
