using _Game.Scripts.Scripts_Korvath.ProfileCustomization;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The player's name label (or name input field): the profile's display name, "Player 1" on a label when there is none.</summary>
public class PlayerNameSetter : Behaviour
{
    public const string DefaultName = "Player 1";

    public Text? text;
    public bool isInput;
    public InputField? inputField;
    private Action<ProfileElements>? _onProfileUpdated;

    protected override void OnEnable()
    {
        Show(CustomProfileController.Instance?.GetProfileElements().name);
        _onProfileUpdated ??= OnProfileUpdated;
        CustomProfileController.onProfileUpdated += _onProfileUpdated;
    }

    protected override void OnDisable() => CustomProfileController.onProfileUpdated -= _onProfileUpdated;

    /// <summary>Shows the name and stores it in the profile (the input field's binding).</summary>
    public void SetName(string name1)
    {
        Show(name1);
        CustomProfileController.Instance?.UpdateProfile(name1);
    }

    private void OnProfileUpdated(ProfileElements profile)
    {
        if (!string.IsNullOrEmpty(profile.name))
            Show(profile.name);
    }

    private void Show(string? name)
    {
        bool empty = string.IsNullOrEmpty(name);
        if (isInput)
        {
            if (inputField)
                inputField!.SetTextWithoutNotify(empty ? string.Empty : name!);
            return;
        }
        if (text)
            text!.text = empty ? DefaultName : name!;
    }
}
