/*
 * Holds the player shown on the panel and saves edits to the game server. NakamaExample calls
 * Setup once a logged-in player is available, ShowOffline when there is none at its start, and
 * SetAvatar when an avatar is picked. UpdateUser then takes the display name from the input field
 * and the avatar address from _user.
 */
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters.Nakama;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace BrevantSDK.Samples.Scripts.Nakama;

/// <summary>The logged-in player: id, device, editable display name and avatar address, saved back with <see cref="UpdateUser"/>.</summary>
public class PlayerInfo : Behaviour
{
    public const string OfflineText = "offline";

    public Text? txtId;
    public InputField? txDisplayName;
    public Text? txtDeviceId;
    public InputField? txtFieldAvatar;
    public GameObject? loadingObject;

    private User? _user;

    public User? User => _user;

    protected override void Awake()
    {
        if (loadingObject != null)
            loadingObject.SetActive(false);
    }

    public void Setup(User user)
    {
        _user = user;
        SampleText.Set(txtId, user.Id);
        SampleText.Set(txtDeviceId, user.Devices is { Length: > 0 } devices ? devices[0] : string.Empty);
        // A null or empty display name falls back to the username: with no name and username "ann"
        // the field shows "ann", which UpdateUser sends as the display name.
        if (txDisplayName != null)
            txDisplayName.text = string.IsNullOrEmpty(user.DisplayName) ? user.Username ?? string.Empty : user.DisplayName;
        if (txtFieldAvatar != null)
            txtFieldAvatar.text = user.AvatarUrl ?? string.Empty;
    }

    /// <summary>Without a game server: the panel says so and keeps no player.</summary>
    public void ShowOffline()
    {
        _user = null;
        SampleText.Set(txtId, OfflineText);
        SampleText.Set(txtDeviceId, string.Empty);
        if (txDisplayName != null)
            txDisplayName.text = string.Empty;
        if (txtFieldAvatar != null)
            txtFieldAvatar.text = string.Empty;
    }

    public void SetAvatar(string avatarUrl)
    {
        // UpdateUser reads the address from _user, so a picked avatar must be stored there as well
        // as shown. This changes the same object that was given to Setup.
        if (_user is not null)
            _user.AvatarUrl = avatarUrl;
        if (txtFieldAvatar != null)
            txtFieldAvatar.text = avatarUrl;
    }

    /// <summary>Sends the edited name and the avatar address; the loading object shows while it runs, whatever the answer.</summary>
    public async Task UpdateUser()
    {
        BrevantLogger.Log("UpdateUser");
        if (loadingObject != null)
            loadingObject.SetActive(true);
        try
        {
            var adapter = Brevant.NakamaAdapter ?? throw new InvalidOperationException("The game server is not available.");
            if (_user is null)
                throw new InvalidOperationException("No player is shown.");
            await adapter.UpdateUser(_user.Username ?? string.Empty, txDisplayName != null ? txDisplayName.text : null, _user.AvatarUrl, null);
        }
        catch (Exception e)
        {
            // Both throws above end here too, so the returned task completes normally and no
            // exception escapes the async void OnUpdateClick.
            BrevantLogger.Log(e.Message);
        }
        finally
        {
            if (loadingObject != null)
                loadingObject.SetActive(false);
        }
    }

    /// <summary>For the save control's click.</summary>
    public async void OnUpdateClick() => await UpdateUser();
}
