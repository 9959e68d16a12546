using System.Globalization;
using System.Net;
using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Net;

namespace Shooter.Game.UI;

/// <summary>
/// Keeps the main menu useful without a server: while there is no lobby it shows why in plain
/// words, offers Retry, and connects again by itself on a growing delay (<see cref="ReconnectSchedule"/>).
/// The lobby pages and their buttons wait for the lobby; the name field, settings and quit never do.
/// When the lobby comes back the server list returns, without a restart.
/// </summary>
public sealed class ConnectionRecovery : Component, INetListener
{
    public Entity? OfflinePanel;
    public UiText? ReasonText;
    public UiText? RetryText;
    public UiButton? RetryButton;

    /// <summary>Pages that need the lobby (server list, create server); hidden while offline.</summary>
    public Entity[] LobbyPages = [];

    /// <summary>The settings page: while it shows, the offline card steps aside.</summary>
    public Entity? SettingsPage;

    /// <summary>Buttons that need the lobby (create, quick join); not clickable while offline.</summary>
    public UiButton[] LobbyButtons = [];

    /// <summary>Shown when the lobby comes back.</summary>
    public Entity? FirstPage;

    private readonly ReconnectSchedule _schedule = new();
    private NetClient? _listeningTo;
    private bool _offline;
    private bool _failed;
    private double _nextAttemptAt = double.PositiveInfinity;
    private int _shownSeconds = -1;
    private DisconnectCause _cause;
    private bool _wasConnected;
    private string? _refusal;
    private volatile int _lookup; // ConnectionProblem.HostLookup, written by the look-up task
    private int _shownLookup;
    private string _lookedUpHost = "";

    /// <summary>The menu is showing the offline card (or would, under the settings page).</summary>
    public bool IsOffline => _offline;

    /// <summary>The wait before the next automatic attempt, in seconds.</summary>
    public float CurrentDelay { get; private set; }

    protected override void OnEnable() => Networking.Listen(ref _listeningTo, MatchNet.Client, this);

    protected override void OnDisable() => Networking.Listen(ref _listeningTo, null, this);

    void INetListener.OnLobbyEntered() => _wasConnected = true;

    void INetListener.OnDisconnected(DisconnectCause cause)
    {
        // Leaving a match disconnects on purpose; the menu's own load connects again.
        if (cause == DisconnectCause.ClientRequest) return;
        _cause = cause;
        _refusal = cause == DisconnectCause.Refused ? MatchNet.Client?.Refusal?.Message : null;
        _failed = true;
    }

    protected override void OnUpdate()
    {
        Networking.Listen(ref _listeningTo, MatchNet.Client, this);
        var client = MatchNet.Client;
        if (client is null || GameManager.instance is { Ingame: true }) return;
        // Create and quick join need the lobby, also while the first connection is still on its way.
        SetLobbyButtons(client.InLobby);

        if (client.InLobby)
        {
            if (_offline)
            {
                Log.Info($"Connection: back in the lobby of {Address}.");
                _offline = false;
                ShowOffline(false);
                FirstPage?.SetActive(true);
            }
            _schedule.Reset();
            _wasConnected = true;
            return;
        }

        if (_failed)
        {
            _failed = false;
            OnAttemptFailed();
        }
        if (!_offline) return;

        // The card steps aside for the settings page and comes back after it.
        bool settingsShown = SettingsPage is { ActiveSelf: true };
        OfflinePanel?.SetActive(!settingsShown);
        foreach (var page in LobbyPages)
        {
            if (page.ActiveSelf) page.SetActive(false);
        }

        if (_shownLookup != _lookup)
        {
            _shownLookup = _lookup;
            ShowReason();
        }

        if (client.State is NetConnectionState.Connecting or NetConnectionState.Connected)
        {
            SetRetryText(-2);
            return;
        }
        double now = Time.TimeAsDouble;
        if (now >= _nextAttemptAt)
        {
            Attempt("automatic");
            return;
        }
        SetRetryText((int)Math.Ceiling(_nextAttemptAt - now));
    }

    /// <summary>The Retry button: connect now.</summary>
    public void RetryNow()
    {
        var client = MatchNet.Client;
        if (client is null || client.State is NetConnectionState.Connecting or NetConnectionState.Connected) return;
        Attempt("asked for");
    }

    private void OnAttemptFailed()
    {
        bool first = !_offline;
        _offline = true;
        CurrentDelay = _schedule.NextDelay();
        _nextAttemptAt = Time.TimeAsDouble + CurrentDelay;
        StartHostLookup();
        ShowOffline(true);
        ShowReason();
        string reason = (ReasonText?.Text ?? _cause.ToString()).TrimEnd('.') + ".";
        Log.Info(first
            ? $"Connection: offline: {reason} Retrying in {CurrentDelay.ToString("0", CultureInfo.InvariantCulture)} s."
            : $"Connection: attempt {_schedule.Failures - 1} failed: {reason} Next in {CurrentDelay.ToString("0", CultureInfo.InvariantCulture)} s.");
    }

    private void Attempt(string why)
    {
        _nextAttemptAt = double.PositiveInfinity;
        Log.Info($"Connection: retrying {Address} ({why}).");
        _wasConnected = false;
        MatchNet.Connect(NetworkManager.instance?.GameVersion ?? "");
    }

    private void ShowOffline(bool offline) =>
        OfflinePanel?.SetActive(offline && SettingsPage is not { ActiveSelf: true });

    private bool? _lobbyButtonsOn;

    private void SetLobbyButtons(bool on)
    {
        if (_lobbyButtonsOn == on) return;
        _lobbyButtonsOn = on;
        foreach (var button in LobbyButtons)
        {
            button.Interactable = on;
        }
    }

    private void ShowReason()
    {
        if (ReasonText is null) return;
        var address = Address;
        ReasonText.Text = ConnectionProblem.Describe(_cause, address.ToString(), address.Host,
            (ConnectionProblem.HostLookup)_lookup, _refusal, _wasConnected);
    }

    // -2: connecting now; otherwise whole seconds to the next attempt. Written only when it changes.
    private void SetRetryText(int seconds)
    {
        if (RetryText is null || seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        RetryText.Text = seconds == -2
            ? $"Connecting to {Address}..."
            : $"Retrying by itself in {seconds.ToString(CultureInfo.InvariantCulture)} s";
    }

    private RoomServerAddress Address => World.GetService<RoomServerAddress>() ?? new RoomServerAddress("the server", 0);

    // A name the resolver does not know reads better as "host not found" than as "no answer". The
    // look-up runs off the frame loop; the card updates when it ends. Addresses need no look-up.
    private void StartHostLookup()
    {
        var host = World.GetService<RoomServerAddress>()?.Host;
        if (host is null || host == _lookedUpHost || _cause is not (DisconnectCause.ConnectFailed or DisconnectCause.Timeout)) return;
        _lookedUpHost = host;
        if (IPAddress.TryParse(host, out _))
        {
            _lookup = (int)ConnectionProblem.HostLookup.Found;
            return;
        }
        _lookup = (int)ConnectionProblem.HostLookup.Unknown;
        Dns.GetHostAddressesAsync(host).ContinueWith(task =>
            _lookup = (int)(task.IsCompletedSuccessfully && task.Result.Length > 0
                ? ConnectionProblem.HostLookup.Found
                : ConnectionProblem.HostLookup.NotFound), TaskScheduler.Default);
    }
}
