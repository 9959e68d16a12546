using Shooter.Net.Protocol;
using Shooter.Net.Transport;

namespace Shooter.Net;

public sealed partial class NetClient
{
    private bool _holding;
    private bool _joinedPending;
    private int _sceneEpoch;

    /// <summary>When on, this peer loads the host's scene on joining and whenever the host changes it.</summary>
    public bool SyncScene { get; set; }

    /// <summary>Loads scenes for synchronised loading; set by the engine bridge.</summary>
    public ISceneLoader? SceneLoader { get; set; }

    /// <summary>The scene this peer has loaded last (reported through <see cref="SceneLoadFinished"/>).</summary>
    public string? LocalScene { get; private set; }

    /// <summary>A synchronised scene load is running; notifications and calls wait until it has finished.</summary>
    public bool IsLoadingScene => _holding;

    /// <summary>
    /// Loads a scene through synchronised scene loading. On the host (or while creating a room) the
    /// scene becomes the room's scene and every synchronised peer follows. Incoming messages wait
    /// until <see cref="SceneLoadFinished"/>.
    /// </summary>
    public void LoadRoomScene(string sceneName)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        if (sceneName.Length > NetLimits.MaxSceneNameLength)
        {
            throw new ArgumentException($"Scene name \"{sceneName}\" is longer than {NetLimits.MaxSceneNameLength} characters.");
        }
        var loader = SceneLoader ?? throw new InvalidOperationException("No scene loader is set on the network client.");
        bool decides = IsHost || _pendingOp == RoomOp.Create;
        if (SyncScene && decides && IsReady && !_leaving)
        {
            _sceneEpoch++;
            ForgetCreations();
            if (Room is not null)
            {
                Room.HostScene = sceneName;
            }
            else
            {
                _announcedScene = sceneName;
            }
            _writer.Reset();
            _writer.WriteType(MessageType.SetScene);
            _writer.WriteString(sceneName);
            Send(Delivery.Reliable);
        }
        BeginHold(sceneName, loader);
    }

    /// <summary>The bridge reports every finished scene load here; a synchronised load then releases the held messages.</summary>
    public void SceneLoadFinished(string sceneName)
    {
        LocalScene = sceneName;
        if (!_holding)
        {
            return;
        }
        // The joined notification waits for the next dispatch, so every scene-loaded handler
        // of this frame has run before it.
        _holding = false;
    }

    private void DeliverPendingJoin()
    {
        if (_joinedPending && !_holding)
        {
            _joinedPending = false;
            Notify(l => l.OnRoomEntered());
        }
    }

    private void BeginHold(string sceneName, ISceneLoader loader)
    {
        _holding = true;
        try
        {
            loader.LoadScene(sceneName);
        }
        catch (Exception e)
        {
            Log.Error($"Loading scene '{sceneName}' threw: {e}");
            _holding = false;
        }
    }

    /// <summary>
    /// Follows the room's scene when synchronised: on joining only if it differs from the loaded
    /// one; on a change by the host always, even to the same scene, because the host reloaded it
    /// and the room dropped the old scene's entities. True when a load started.
    /// </summary>
    private bool FollowHostScene(bool hostChangedIt)
    {
        if (!SyncScene || Room?.HostScene is not { } scene || (!hostChangedIt && scene == LocalScene))
        {
            return false;
        }
        if (SceneLoader is not { } loader)
        {
            Log.Error($"Cannot follow the host to scene '{scene}': no scene loader is set on the network client.");
            return false;
        }
        BeginHold(scene, loader);
        return _holding;
    }
}
