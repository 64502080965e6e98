using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.Profile;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.ProfileCustomization;

/// <summary>
/// The profile popup: the avatar as it stands with the editable name above two pages of choices (icons and
/// frames; one page open at a time). Each opening selects the profile's current choices on both pages and
/// opens the icon page; the tour hears of the opening, the end of the name entry and the closing.
/// </summary>
public sealed class ProfileCustomizationPopUp : UIPopup
{
    public AvatarIconCustomizationPage? avatarIconCustomizationPage;
    public AvatarFrameCustomizationPage? avatarFrameCustomizationPage;
    public AvatarUIContainer? avatarUIContainer;

    /// <summary>The name entry; its end of editing sets the display name.</summary>
    public InputField? nameInput;
    public Button? closeButton;

    private Action? _onIconPageOpened;
    private Action? _onFramePageOpened;
    private Action<BrevantSDK.Core.DataModels.IAPProduct>? _onPurchased;

    protected override void Awake()
    {
        avatarIconCustomizationPage?.Init();
        avatarFrameCustomizationPage?.Init();
        _onIconPageOpened = () => avatarFrameCustomizationPage?.Close();
        _onFramePageOpened = () => avatarIconCustomizationPage?.Close();
        if (nameInput)
        {
            nameInput!.characterLimit = ProfileUIData.MaxDisplayNameLength;
            nameInput.onEndEdit.AddListener(OnNameEntered);
        }
        closeButton?.onClick.AddListener(Close);
    }

    protected override void OnEnable()
    {
        if (avatarIconCustomizationPage)
            avatarIconCustomizationPage!.onOpen += _onIconPageOpened;
        if (avatarFrameCustomizationPage)
            avatarFrameCustomizationPage!.onOpen += _onFramePageOpened;
        _onPurchased ??= OnPurchaseSuccess;
        IAPManager.OnPurchaseSuccess += _onPurchased;
    }

    protected override void OnDisable()
    {
        if (avatarIconCustomizationPage)
            avatarIconCustomizationPage!.onOpen -= _onIconPageOpened;
        if (avatarFrameCustomizationPage)
            avatarFrameCustomizationPage!.onOpen -= _onFramePageOpened;
        if (_onPurchased is not null)
            IAPManager.OnPurchaseSuccess -= _onPurchased;
    }

    public override void Open()
    {
        if (isOpened)
            return;
        if (CustomProfileController.Instance is { } profile)
        {
            avatarUIContainer?.Draw(profile.GetProfileElements());
            nameInput?.SetTextWithoutNotify(profile.GetProfile().profileUIData.displayName ?? "");
        }
        avatarIconCustomizationPage?.HandleValues();
        avatarFrameCustomizationPage?.HandleValues();
        avatarIconCustomizationPage?.Open();
        base.Open();
        ProfileTutorialController.Instance?.OnProfileButtonClick();
    }

    public override void OnCompletelyOpened()
    {
        base.OnCompletelyOpened();
        ProfileTutorialController.Instance?.OnProfilePopUpCompletelyOpened();
    }

    public override void OnCompletelyClosed()
    {
        base.OnCompletelyClosed();
        ProfileTutorialController.Instance?.OnProfilePopUpCompletelyClosed();
    }

    /// <summary>
    /// Finds the profile again, rebuilds its sprite maps and puts each choice's sprite on both pages' buttons
    /// (for a sprite list changed while the game runs).
    /// </summary>
    public void RefreshButtons()
    {
        CustomProfileController.Instance?.RebuildSpriteMaps();
        avatarIconCustomizationPage?.RefreshButtonElements();
        avatarFrameCustomizationPage?.RefreshButtonElements();
    }

    /// <summary>The name entry closed: the tour moves on.</summary>
    public void OnWriteUserNamePartClosed() => ProfileTutorialController.Instance?.OnProfileNameSet();

    /// <summary>
    /// A purchase came through while the popup is enabled: the subscription gives the IronMan icon, a
    /// character the icon of that character; anything else changes nothing.
    /// </summary>
    public void OnPurchaseSuccess(BrevantSDK.Core.DataModels.IAPProduct product)
    {
        if (product is null)
            return;
        bool subscription = product.Type == BrevantSDK.Core.DataModels.IAPProductType.Subscription;
        OnPurchaseSuccess(subscription ? ProductTypes.NoAds : IAPManager.GetProductType(product.Id), subscription);
    }

    public void OnPurchaseSuccess(ProductTypes productType, bool isSubscription)
    {
        if (!isActiveAndEnabled)
            return;
        AvatarIconTypes icon = isSubscription ? AvatarIconTypes.IronMan : StoreCatalogue.GetIconTypeFromProductType(productType);
        if (icon != AvatarIconTypes.Default)
            avatarIconCustomizationPage?.OnIconButtonClicked(icon);
    }

    private void OnNameEntered(string text)
    {
        if (CustomProfileController.Instance is { } profile)
        {
            profile.UpdateProfile(text);
            // What was kept of the entry (cleaned, or the old name when nothing printable was left).
            nameInput?.SetTextWithoutNotify(profile.GetProfile().profileUIData.displayName ?? "");
        }
        OnWriteUserNamePartClosed();
    }
}

/// <summary>The tab of one customisation page: raised and lit while its page is open, lowered and dim otherwise.</summary>
public sealed class CustomizationPageHeader : Behaviour, IOpenable, ICloseable
{
    public const float MoveSeconds = 0.2f;

    public Image? headerImage;
    public Color enabledColor = new(0.98f, 0.77f, 0.18f, 1f);
    public Color disabledColor = new(0.35f, 0.38f, 0.45f, 1f);
    public Transform? movingTransform;
    public float parentOpenedYPos;
    public float parentClosedYPos;
    public Text? headerText;
    public Button? button;

    public Action? onButtonClicked;

    public bool IsOpened { get; set; }

    protected override void Awake() => button?.onClick.AddListener(() => onButtonClicked?.Invoke());

    public void Open()
    {
        if (IsOpened)
            return;
        IsOpened = true;
        Apply(enabledColor, parentOpenedYPos);
    }

    public void Close()
    {
        if (!IsOpened)
            return;
        IsOpened = false;
        Apply(disabledColor, parentClosedYPos);
    }

    private void Apply(Color color, float y)
    {
        if (headerImage)
            headerImage!.color = color;
        if (movingTransform is { } moving && moving)
        {
            Tween.KillTarget(moving);
            moving.TweenLocalMoveY(y, MoveSeconds).SetEase(Ease.Linear).SetUpdate(true);
        }
    }
}

/// <summary>Draws the profile as it stands: the name, the icon and the frame; updated on every change.</summary>
public sealed class AvatarUIContainer : Behaviour
{
    public Image? frame;
    public Image? icon;
    public Text? nameText;

    private Action<ProfileElements>? _onUpdated;

    protected override void OnEnable()
    {
        _onUpdated ??= Draw;
        CustomProfileController.onProfileUpdated += _onUpdated;
        if (CustomProfileController.Instance is { } profile)
            Draw(profile.GetProfileElements());
    }

    protected override void OnDisable()
    {
        if (_onUpdated is not null)
            CustomProfileController.onProfileUpdated -= _onUpdated;
    }

    /// <summary>Absent parts leave what is drawn; the name is plain text, never markup.</summary>
    public void Draw(ProfileElements? elements)
    {
        if (elements is null)
            return;
        if (nameText && !string.IsNullOrEmpty(elements.name))
        {
            nameText!.richText = false;
            nameText.text = elements.name;
        }
        if (icon && elements.icon is { } iconSprite)
            icon!.spriteName = iconSprite;
        if (frame && elements.frame is { } frameSprite)
            frame!.spriteName = frameSprite;
        // Icons and frames without art of their own are told apart by colour.
        if (CustomProfileController.Instance is { } profile)
        {
            ProfileUIData data = profile.GetProfile().profileUIData;
            if (icon && elements.icon is null)
                icon!.color = AvatarColors.Icon(data.iconType);
            if (frame && elements.frame is null)
                frame!.color = AvatarColors.Frame(data.frameType);
        }
    }
}

/// <summary>The colour an icon or a frame is drawn in while it has no sprite of its own.</summary>
public static class AvatarColors
{
    [ProcessWide("constant table: written only by its initialiser")]
    private static readonly Color[] Palette =
    [
        new(0.55f, 0.6f, 0.7f, 1f), new(0.9f, 0.35f, 0.3f, 1f), new(0.3f, 0.6f, 0.95f, 1f), new(0.95f, 0.75f, 0.2f, 1f),
        new(0.6f, 0.4f, 0.85f, 1f), new(0.3f, 0.8f, 0.5f, 1f), new(0.95f, 0.5f, 0.75f, 1f), new(0.2f, 0.75f, 0.8f, 1f),
    ];

    public static Color Icon(AvatarIconTypes type) => Palette[(int)type % Palette.Length];

    public static Color Frame(AvatarFrameTypes type) => type == AvatarFrameTypes.Default ? Color.white : Palette[((int)type + 3) % Palette.Length];
}

/// <summary>The shine over an avatar frame: on exactly while the profile's frame is one that shines.</summary>
public sealed class PlayerFrameShiner : Behaviour
{
    /// <summary>The shine effect (an overlay that pulses while active).</summary>
    public GameObject? shineEffect;

    private Action<ProfileElements>? _onUpdated;

    public bool IsShining => shineEffect is { } s && s && s.activeSelf;

    protected override void OnEnable()
    {
        _onUpdated ??= _ => Refresh();
        CustomProfileController.onProfileUpdated += _onUpdated;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_onUpdated is not null)
            CustomProfileController.onProfileUpdated -= _onUpdated;
    }

    protected override void Update()
    {
        if (shineEffect is { } s && s && s.activeSelf)
        {
            float k = 1f + 0.06f * MathF.Sin(Time.unscaledTime * 6f);
            s.transform.localScale = new Vector3(k, k, 1f);
        }
    }

    public void Refresh()
    {
        if (shineEffect is not { } s || !s)
            return;
        bool on = CustomProfileController.Instance is { } profile && StoreCatalogue.HasShineEffect(profile.GetProfile().profileUIData.frameType);
        s.SetActive(on);
    }
}
