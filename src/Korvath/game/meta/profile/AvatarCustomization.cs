using _Game.Scripts.Scripts_Korvath.Profile;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.ProfileCustomization;

/// <summary>A selectable avatar choice (an icon or a frame): shows its selection mark while it is the chosen one.</summary>
public abstract class AvatarCustomizationButton<T> : Behaviour
    where T : struct, Enum
{
    public T iconTypes;
    public GameObject? selectedIcon;
    public Button? button;

    /// <summary>Raised with the button's type when it is clicked.</summary>
    public Action<T>? onClicked;

    public bool IsOpened { get; private set; }

    protected override void Awake() => button?.onClick.AddListener(OnButtonClicked);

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

public sealed class AvatarIconCustomizationButton : AvatarCustomizationButton<AvatarIconTypes>
{
}

public sealed class AvatarFrameCustomizationButton : AvatarCustomizationButton<AvatarFrameTypes>
{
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
    }

    /// <summary>Selects the profile's current choice (the first time this writes the profile back).</summary>
    public void HandleValues()
    {
        if (CustomProfileController.Instance is { } profile)
            OnButtonClicked(CurrentOf(profile.GetProfile().profileUIData));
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
    }

    protected abstract T CurrentOf(ProfileUIData profile);

    protected abstract void Apply(T type);
}

public sealed class AvatarIconCustomizationPage : AvatarCustomizationPage<AvatarIconTypes, AvatarIconCustomizationButton>
{
    public void OnIconButtonClicked(AvatarIconTypes type) => OnButtonClicked(type);

    protected override AvatarIconTypes CurrentOf(ProfileUIData profile) => profile.iconType;

    protected override void Apply(AvatarIconTypes type) => CustomProfileController.Instance?.UpdateProfile(null, icon: type);
}

public sealed class AvatarFrameCustomizationPage : AvatarCustomizationPage<AvatarFrameTypes, AvatarFrameCustomizationButton>
{
    public void OnFrameButtonClicked(AvatarFrameTypes type) => OnButtonClicked(type);

    protected override AvatarFrameTypes CurrentOf(ProfileUIData profile) => profile.frameType;

    protected override void Apply(AvatarFrameTypes type) => CustomProfileController.Instance?.UpdateProfile(null, frame: type);
}
