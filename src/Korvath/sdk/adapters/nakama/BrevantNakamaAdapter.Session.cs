using BrevantSDK.Core;
using BrevantSDK.Core.Adapters.Nakama;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Nakama;

namespace BrevantNakama;

public sealed partial class BrevantNakamaAdapter
{
    /// <summary>A stored session closer than this to its expiry is refreshed instead of replaced.</summary>
    private static readonly TimeSpan RefreshWindow = TimeSpan.FromDays(1);

    internal const string DeviceLoginWithoutToken = "Device login answered without a session token";
    internal const string SessionRefreshWithoutToken = "Session refresh answered without a session token";

    /// <summary>
    /// Logs the device in: a stored session that expires within a day is refreshed (or, when the server
    /// refuses, the device authenticates again); otherwise the device authenticates anew. An existing account
    /// is then fetched into <see cref="User"/>. Server refusals are logged and end the call normally.
    /// </summary>
    public Task AuthenticateIfRequired() => Authenticate();

    /// <summary>The account from the server, or on a server error a local stand-in from the session and the device.</summary>
    public async Task<User?> FetchUser()
    {
        IClient client = RequireClient();
        try
        {
            IApiAccount account = await client.GetAccountAsync(RequireSession());
            IApiUser? user = account.User;
            var devices = new List<string>();
            foreach (IApiAccountDevice device in account.Devices ?? [])
                devices.Add(device.Id);
            return new User
            {
                Id = user?.Id,
                CustomId = account.CustomId,
                Username = user?.Username,
                DisplayName = user?.DisplayName!,
                AvatarUrl = user?.AvatarUrl!,
                Lang = user?.LangTag!,
                Location = user?.Location!,
                Timezone = user?.Timezone!,
                // Set after the fields above: the setter rebuilds the record maps from them.
                Metadata = user?.Metadata,
                AppleId = user?.AppleId,
                FacebookId = user?.FacebookId,
                GoogleId = user?.GoogleId,
                GameCenterId = user?.GamecenterId,
                Online = user?.Online ?? false,
                Wallet = account.Wallet,
                Devices = [.. devices],
            };
        }
        catch (Exception e) when (GameServerFailure.TryFrom(e, out GameServerFailure failure))
        {
            LogFailure("Error fetch user: {0}:{1}", failure);
            return LocalUser();
        }
    }

    /// <summary>
    /// Opens a new realtime socket with the current session; true once it is connected. A refused or failed
    /// connection is logged and gives false. A socket opened earlier is closed first, so that a push is
    /// never delivered twice.
    /// </summary>
    public async Task<bool> ConnectSocket()
    {
        IClient client = RequireClient();
        ISession session = RequireSession();
        ISocket socket = Socket.From(client);
        ISocket? previous = _socket;
        _socket = socket;
        if (previous is not null)
        {
            previous.ReceivedNotification -= OnSocketNotification;
            _ = CloseQuietly(previous);
        }
        socket.Closed += static _ => BrevantLogger.Log("Socket closed", LogPrefix);
        socket.Connected += static () => BrevantLogger.Log("Socket connected", LogPrefix);
        socket.ReceivedNotification += OnSocketNotification;
        try
        {
            // The connect runs as background work on a worker, so its answer reaches the game at a frame a headless run
            // can repeat (the socket's own reader stays outside: pushes arrive when they arrive).
            int connectTimeout = WholeSeconds(SocketConnectTimeout);
            await BackgroundWork.RunAsync(async () =>
            {
                await socket.ConnectAsync(session, appearOnline: false, connectTimeout: connectTimeout, langTag: "en").ConfigureAwait(false);
                return true;
            });
        }
        catch (Exception e) when (GameServerFailure.TryFrom(e, out GameServerFailure failure))
        {
            LogFailure("Error socket connection: {0}:{1}", failure);
            return false;
        }
        return socket.IsConnected;
    }

    private static async Task CloseQuietly(ISocket socket)
    {
        try
        {
            if (socket.IsConnected || socket.IsConnecting)
                await socket.CloseAsync();
        }
        catch (Exception e) when (GameServerFailure.TryFrom(e, out _) || e is ObjectDisposedException or InvalidOperationException)
        {
            // The old connection is being dropped anyway.
        }
    }

    /// <summary>True when this call ended with a session the server issued or renewed.</summary>
    private async Task<bool> Authenticate()
    {
        RequireClient();
        try
        {
            User ??= LocalUser();
            string? username = User.Username;
            string deviceId = Brevant.VendorId;
            RestoreSession();
            bool renewed = IsSessionExpired(_session)
                ? await RefreshOrReauthenticateSession(deviceId, username)
                : await AuthenticateNewSession(deviceId, username);
            if (_session is null)
                return false;

            User.Id = _session.UserId;
            User.Username = _session.Username;
            if (!_session.Created)
            {
                User = await FetchUser() ?? LocalUser();
                InvokeOnProgressChanged(Tag.BrevantNakama, 0.25f);
                if (string.IsNullOrEmpty(User.Lang))
                    User.Lang = Utils.GetLanguageCode();
                if (string.IsNullOrEmpty(User.Location))
                    User.Location = Brevant.CountryCode;
                if (string.IsNullOrEmpty(User.Timezone))
                    User.Timezone = Utils.GetTimezone();
            }
            if (string.IsNullOrEmpty(User.DisplayName))
                User.DisplayName = username!;
            BrevantLogger.Log("Authenticated with user id: " + _session.UserId, LogPrefix);
            return renewed;
        }
        catch (Exception e) when (GameServerFailure.TryFrom(e, out GameServerFailure failure))
        {
            LogFailure("Error authenticating: {0}:{1}", failure);
            return false;
        }
    }

    /// <summary>The session kept in the preferences; an unreadable stored token counts as no session.</summary>
    private void RestoreSession()
    {
        string? authToken = Preferences.HasKey(AuthTokenKey) ? Preferences.GetString(AuthTokenKey) : null;
        string? refreshToken = Preferences.HasKey(RefreshTokenKey) ? Preferences.GetString(RefreshTokenKey) : null;
        try
        {
            _session = Session.Restore(authToken, refreshToken);
        }
        catch (Exception e)
        {
            // A damaged preferences file must not lock the player out: log in afresh.
            BrevantLogger.LogWarning("Stored session is unreadable, authenticating anew: " + e.GetType().Name, LogPrefix);
            _session = null;
        }
    }

    /// <summary>No session is not expired; otherwise expired when it has expired by now plus one day (so also when it has expired already).</summary>
    private static bool IsSessionExpired(ISession? session) =>
        session is not null && session.HasExpired(Clock.UtcNow + RefreshWindow);

    /// <summary>Device authentication; the new session and both its tokens are kept. True when the server issued one.</summary>
    private async Task<bool> AuthenticateNewSession(string deviceId, string? username)
    {
        try
        {
            _session = await AuthenticateDevice(RequireClient(), deviceId, username);
            StoreTokens(_session.AuthToken, _session.RefreshToken);
            return true;
        }
        catch (Exception e) when (GameServerFailure.TryFrom(e, out GameServerFailure failure))
        {
            LogFailure("Error authenticate device: {0}:{1}", failure);
            return false;
        }
    }

    /// <summary>
    /// Refreshes the session; when the server refuses, the device authenticates again (keeping the old session
    /// if that is refused too). The session token is rewritten in every case, the refresh token only after a
    /// new authentication. True when the server renewed or issued a session.
    /// </summary>
    private async Task<bool> RefreshOrReauthenticateSession(string deviceId, string? username)
    {
        IClient client = RequireClient();
        bool renewed;
        try
        {
            // The client renews the session object it is handed in place: a broken reply would leave the kept
            // session half-written. It renews a copy, so the session in hand stays usable whatever comes back.
            ISession current = RequireSession();
            ISession copy = Session.Restore(current.AuthToken, current.RefreshToken);
            _session = await SessionOf(client.SessionRefreshAsync(copy, _sessionVars), SessionRefreshWithoutToken);
            renewed = true;
        }
        catch (Exception e) when (GameServerFailure.TryFrom(e, out GameServerFailure refused))
        {
            LogFailure("Error session refresh: {0}:{1}", refused, warning: true);
            BrevantLogger.Log("Authenticating again...", LogPrefix);
            try
            {
                _session = await AuthenticateDevice(client, deviceId, username);
                Preferences.SetString(RefreshTokenKey, _session.RefreshToken);
                renewed = true;
            }
            catch (Exception again) when (GameServerFailure.TryFrom(again, out GameServerFailure failure))
            {
                LogFailure("Error authenticating: {0}:{1}", failure);
                renewed = false;
            }
        }
        if (_session is not null)
        {
            Preferences.SetString(AuthTokenKey, _session.AuthToken);
            Preferences.Save();
        }
        return renewed;
    }

    private Task<ISession> AuthenticateDevice(IClient client, string deviceId, string? username) =>
        SessionOf(client.AuthenticateDeviceAsync(deviceId, username, create: true, _sessionVars, retryConfiguration: null), DeviceLoginWithoutToken);

    /// <summary>
    /// The session a login or refresh answered with. A reply the client cannot make a session of (no token, an
    /// empty one, or one that is not a session token: the client then fails inside its token reader) is an
    /// unreadable reply with a clear message, so it is logged and absorbed like any other server failure.
    /// </summary>
    private static async Task<ISession> SessionOf(Task<ISession> call, string withoutToken)
    {
        ISession session;
        try
        {
            session = await call;
        }
        catch (Exception e) when (e is NullReferenceException or IndexOutOfRangeException or FormatException or ArgumentException
            or InvalidCastException or KeyNotFoundException or Newtonsoft.Json.JsonException)
        {
            throw new UnreadableReplyException(withoutToken, e);
        }
        if (session is null || string.IsNullOrEmpty(session.AuthToken))
            throw new UnreadableReplyException(withoutToken);
        return session;
    }

    private static void StoreTokens(string authToken, string refreshToken)
    {
        Preferences.SetString(AuthTokenKey, authToken);
        Preferences.SetString(RefreshTokenKey, refreshToken);
        Preferences.Save();
    }

    /// <summary>The account as far as the device knows it: the session's ids and the device's facts.</summary>
    private User LocalUser() =>
        new(_session?.UserId!, _session?.Username!, Brevant.VendorId, Utils.GetLanguageCode(), Brevant.CountryCode, Utils.GetTimezone());

    /// <summary>Runs on the socket's thread: only hands the notification to the main thread.</summary>
    private void OnSocketNotification(IApiNotification notification) => MainThread.Enqueue(() => DeliverPushed(notification));

    private void DeliverPushed(IApiNotification pushed)
    {
        BrevantLogger.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Received: {0}", pushed), LogPrefix);
        BrevantLogger.Log("Notification content: " + pushed.Content, LogPrefix);
        try
        {
            var notification = new Notification
            {
                Id = pushed.Id,
                Code = (NotificationCode)pushed.Code,
                Subject = pushed.Subject,
                SenderId = pushed.SenderId,
                Persistent = pushed.Persistent,
                CreateTime = pushed.CreateTime,
                Content = pushed.Content,
            };
            if (!string.Equals(Brevant.BundleId, notification.BundleId, StringComparison.Ordinal))
                return;
            _onReceivedNotification?.Invoke(notification);
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
        }
    }
}
