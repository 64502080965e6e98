using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Services.Common;

namespace Korvath.Services.Store;

/// <summary>
/// The store's confirmation dialog in the game window: the product's title, description and price with a Buy
/// and a Cancel button. Exactly one of the two answers is given, once.
/// </summary>
public sealed class PurchaseDialog : Behaviour
{
    private Action? _onBuy;
    private Action? _onCancel;
    private bool _answered;

    /// <summary>The dialog on screen, if any.</summary>
    public static PurchaseDialog? Current { get; private set; }

    public string ProductId { get; private set; } = "";

    public Text Title { get; private set; } = null!;

    public Text Price { get; private set; } = null!;

    public Button BuyButton { get; private set; } = null!;

    public Button CancelButton { get; private set; } = null!;

    internal static PurchaseDialog Open(string productId, string title, string description, string price, Action onBuy, Action onCancel)
    {
        var canvas = StandInUi.Canvas("StandInPurchaseDialog");
        var dialog = canvas.gameObject.AddComponent<PurchaseDialog>();
        dialog.ProductId = productId;
        dialog._onBuy = onBuy;
        dialog._onCancel = onCancel;
        var shade = StandInUi.Stretch("Shade", canvas);
        StandInUi.Image(shade, new Color(0f, 0f, 0f, 0.6f));
        var box = StandInUi.Rect("Box", shade, new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 700f));
        StandInUi.Image(box, new Color(0.95f, 0.95f, 0.97f, 1f));
        dialog.Title = StandInUi.Label("Title", box, new Vector2(0.5f), new Vector2(0f, 220f), new Vector2(820f, 120f), title, 56f);
        dialog.Title.color = Color.black;
        var text = StandInUi.Label("Description", box, new Vector2(0.5f), new Vector2(0f, 80f), new Vector2(820f, 140f), description, 36f);
        text.color = new Color(0.25f, 0.25f, 0.25f, 1f);
        dialog.Price = StandInUi.Label("Price", box, new Vector2(0.5f), new Vector2(0f, -60f), new Vector2(820f, 100f), price, 64f);
        dialog.Price.color = Color.black;
        dialog.CancelButton = StandInUi.Button("Cancel", box, new Vector2(0.5f), new Vector2(-200f, -240f), new Vector2(340f, 130f),
            "Cancel", new Color(0.6f, 0.6f, 0.65f, 1f), dialog.Cancel);
        dialog.BuyButton = StandInUi.Button("Buy", box, new Vector2(0.5f), new Vector2(200f, -240f), new Vector2(340f, 130f),
            "Buy", new Color(0.2f, 0.6f, 0.3f, 1f), dialog.Buy);
        // Published last, so code that reads Current finds the labels and buttons already set. A
        // newer dialog simply replaces the older one here.
        Current = dialog;
        return dialog;
    }

    public void Buy() => Answer(_onBuy);

    public void Cancel() => Answer(_onCancel);

    private void Answer(Action? answer)
    {
        // Buy and Cancel are public and Escape is polled in Update, so a second answer can arrive
        // after the first; this flag stops a purchase from being both bought and cancelled.
        if (_answered)
            return;
        _answered = true;
        // Cleared before the callback runs, so the callback does not see this dialog as current
        // and can open another. The identity check leaves a newer dialog's entry alone.
        if (ReferenceEquals(Current, this))
            Current = null;
        EngineObject.Destroy(gameObject);
        answer?.Invoke();
    }

    protected override void Update()
    {
        // The back key closes a store sheet without buying.
        if (Input.GetKeyDown(KeyCode.Escape))
            Cancel();
    }

    protected override void OnDestroy()
    {
        // Covers a dialog destroyed without an answer, which would otherwise stay in Current.
        if (ReferenceEquals(Current, this))
            Current = null;
    }

    internal static void Reset() => Current = null;
}
