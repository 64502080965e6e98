using System.Numerics;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.Profile;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.ProfileCustomization;

/// <summary>A selectable avatar choice (an icon or a frame): shows its selection mark while it is the chosen one.</summary>
public abstract class AvatarCustomizationButton<T> : Behaviour
    where T : struct, Enum
{
    public T iconTypes;
    /// <summary>The choice's picture; <see cref="AvatarCustomizationPage{T, TButton}.RefreshButtonElements"/> puts the profile's sprite of the type on it.</summary>
    public Image? icon;
    public GameObject? selectedIcon;
    public Button? button;

    /// <summary>Raised with the button's type when it is clicked.</summary>
    public Action<T>? onClicked;

    public bool IsOpened { get; private set; }

    protected override void Awake() => button?.onClick.AddListener(OnButtonClicked);

    protected override void OnEnable() => HandleValues();

    /// <summary>Runs whenever the button is enabled; a plain choice has nothing to set.</summary>
    public virtual void HandleValues()
    {
    }

    public virtual void Open()
    {
        IsOpened = true;
        selectedIcon?.SetActive(true);
    }

    public virtual void Close()
    {
        IsOpened = false;
        selectedIcon?.SetActive(false);
    }

    public void OnButtonClicked() => onClicked?.Invoke(iconTypes);
}

public class AvatarIconCustomizationButton : AvatarCustomizationButton<AvatarIconTypes>
{
}

public class AvatarFrameCustomizationButton : AvatarCustomizationButton<AvatarFrameTypes>
{
}

/// <summary>
/// A choice tied to a store product or to the subscription. Every choice is the player's to take, so its lock
/// is never shown and its buy tag is put away; otherwise it behaves as a plain choice.
/// </summary>
public interface IAvatarProductButton
{
    ProductTypes ProductType { get; }

    /// <summary>Puts the buy tag away, at once or with its shrink.</summary>
    void HideBuyContainer(bool animated);
}

/// <summary>The buy tag of a product choice: put away once, at once or by shrinking.</summary>
internal struct AvatarBuyTag
{
    public const float ShrinkSeconds = 0.2f;

    private bool _hidden;

    public void Hide(GameObject? container, bool animated)
    {
        if (_hidden)
            return;
        _hidden = true;
        if (container is not { } tag || !tag)
            return;
        Transform t = tag.transform;
        Tween.KillTarget(t);
        if (!animated)
        {
            tag.SetActive(false);
            t.localScale = Vector3.Zero;
            return;
        }
        t.TweenScale(Vector3.Zero, ShrinkSeconds).SetEase(Ease.InBack).SetUpdate(true).OnComplete(() =>
        {
            if (tag)
                tag.SetActive(false);
        });
    }

    /// <summary>The lock stays off and the picture shows as it is.</summary>
    public static void Unlock(GameObject? lockImage)
    {
        if (lockImage is { } shown && shown)
            shown.SetActive(false);
    }
}

public class IAPAvatarIconCustomizationButton : AvatarIconCustomizationButton, IAvatarProductButton
{
    public ProductTypes productType;
    public GameObject? iapBuyContainer;
    public GameObject? lockImage;

    private AvatarBuyTag _buyTag;

    public ProductTypes ProductType => productType;

    public override void HandleValues() => AvatarBuyTag.Unlock(lockImage);

    public override void Close()
    {
        base.Close();
        HideBuyContainer(false);
    }

    public void HideBuyContainer(bool animated) => _buyTag.Hide(iapBuyContainer, animated);
}

/// <summary>The subscription's icon: a product choice like the others.</summary>
public sealed class SubscriptionAvatarIconCustomizationButton : IAPAvatarIconCustomizationButton
{
}

public sealed class IAPAvatarFrameCustomizationButton : AvatarFrameCustomizationButton, IAvatarProductButton
{
    public ProductTypes productType;
    public GameObject? iapBuyContainer;
    public GameObject? lockImage;

    private AvatarBuyTag _buyTag;

    public ProductTypes ProductType => productType;

    public override void HandleValues() => AvatarBuyTag.Unlock(lockImage);

    public override void Close()
    {
        base.Close();
        HideBuyContainer(false);
    }

    public void HideBuyContainer(bool animated) => _buyTag.Hide(iapBuyContainer, animated);
}

/// <summary>
/// One page of avatar choices: exactly one button is selected, matching the profile. Choosing another saves,
/// announces and pushes the profile once; choosing the selected one does nothing.
/// </summary>
public abstract class AvatarCustomizationPage<T, TButton> : Behaviour
    where T : struct, Enum
    where TButton : AvatarCustomizationButton<T>
{
    public List<TButton> buttons = [];
    /// <summary>The page's product choices (also in <see cref="buttons"/>).</summary>
    public List<TButton> iapButtons = [];
    public GameObject? iconsContainer;

    /// <summary>The page's tab: opens the page when clicked, lit while the page is open.</summary>
    public CustomizationPageHeader? header;

    private readonly Dictionary<T, TButton> _buttonMap = [];
    private T? _currentType;

    public Action? onOpen;

    public bool IsOpened { get; private set; }

    public T? CurrentType => _currentType;

    protected override void Awake()
    {
        Init();
        if (header)
            header!.onButtonClicked = Open;
    }

    public void Init()
    {
        _buttonMap.Clear();
        foreach (TButton b in buttons)
        {
            if (!b || !_buttonMap.TryAdd(b.iconTypes, b))
                continue;
            b.onClicked = OnButtonClicked;
        }
    }

    public void Open()
    {
        if (IsOpened)
            return;
        IsOpened = true;
        iconsContainer?.SetActive(true);
        header?.Open();
        onOpen?.Invoke();
    }

    public void Close()
    {
        if (!IsOpened)
            return;
        IsOpened = false;
        iconsContainer?.SetActive(false);
        header?.Close();
        HideBuyContainers(animated: false);
    }

    /// <summary>Selects the profile's current choice (the first time this writes the profile back).</summary>
    public void HandleValues()
    {
        if (CustomProfileController.Instance is { } profile)
            OnButtonClicked(CurrentOf(profile.GetProfile().profileUIData));
        HideBuyContainers(animated: false);
    }

    /// <summary>Each choice's picture takes the profile's sprite of its type; a type without one keeps its own.</summary>
    public void RefreshButtonElements()
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            TButton b = buttons[i];
            if (b && b.icon && SpriteOf(b.iconTypes) is { } sprite)
                b.icon!.spriteName = sprite;
        }
    }

    private void HideBuyContainers(bool animated)
    {
        for (int i = 0; i < iapButtons.Count; i++)
        {
            if (iapButtons[i] is IAvatarProductButton product && iapButtons[i])
                product.HideBuyContainer(animated);
        }
    }

    public void OnButtonClicked(T type)
    {
        if (_currentType is { } current && EqualityComparer<T>.Default.Equals(current, type))
            return;
        if (_currentType is { } previous && _buttonMap.TryGetValue(previous, out TButton? old))
            old.Close();
        if (_buttonMap.TryGetValue(type, out TButton? chosen))
            chosen.Open();
        _currentType = type;
        Apply(type);
        HideBuyContainers(animated: true);
    }

    protected abstract T CurrentOf(ProfileUIData profile);

    protected abstract string? SpriteOf(T type);

    protected abstract void Apply(T type);
}

public sealed class AvatarIconCustomizationPage : AvatarCustomizationPage<AvatarIconTypes, AvatarIconCustomizationButton>
{
    public void OnIconButtonClicked(AvatarIconTypes type) => OnButtonClicked(type);

    protected override AvatarIconTypes CurrentOf(ProfileUIData profile) => profile.iconType;

    protected override string? SpriteOf(AvatarIconTypes type) => CustomProfileController.GetProfileIconSprite(type);

    protected override void Apply(AvatarIconTypes type) => CustomProfileController.Instance?.UpdateProfile(null, icon: type);
}

public sealed class AvatarFrameCustomizationPage : AvatarCustomizationPage<AvatarFrameTypes, AvatarFrameCustomizationButton>
{
    public void OnFrameButtonClicked(AvatarFrameTypes type) => OnButtonClicked(type);

    protected override AvatarFrameTypes CurrentOf(ProfileUIData profile) => profile.frameType;

    protected override string? SpriteOf(AvatarFrameTypes type) => CustomProfileController.GetProfileFrameSprite(type);

    protected override void Apply(AvatarFrameTypes type) => CustomProfileController.Instance?.UpdateProfile(null, frame: type);
}
