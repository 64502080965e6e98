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
    private Action<string>? _onProfileUpdated;

    protected override void OnEnable()
    {
        Show(CustomProfileController.DisplayName);
        _onProfileUpdated ??= OnProfileUpdated;
        CustomProfileController.OnProfileUpdated += _onProfileUpdated;
    }

    protected override void OnDisable() => CustomProfileController.OnProfileUpdated -= _onProfileUpdated;

    /// <summary>Shows the name and stores it in the profile (the input field's binding).</summary>
    public void SetName(string name1)
    {
        Show(name1);
        CustomProfileController.UpdateProfile(name1);
    }

    private void OnProfileUpdated(string name)
    {
        if (!string.IsNullOrEmpty(name))
            Show(name);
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
