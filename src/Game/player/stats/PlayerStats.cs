using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.UI;
using Shooter.Net;

namespace Shooter.Game.Player;

// A player's health and team, the one damage call, death decided on the victim's own peer, the kill
// report and its crediting, respawn, the name tag, other players' footsteps and one-off effects.
// Runs on every peer's copy of every player; the parts only the victim's own peer runs go by the
// peer that created the entity (PlayerIdentity), not by who holds its view.
public sealed partial class PlayerStats : Component
{
    public int PlayerHealth = 100;
    public bool isAlive = true;
    public Team PlayerTeam;
    public float FootStepVolume = 0.5f;
    public SoundSource? FootstepAudiosource;
    public SoundClip[] FootstepSounds = [];
    public float StepInterval = 5f;
    public float RunMultiplier = 1f;
    public float StepTimer;
    public SoundClip? PlayerWaterWadeSound;
    public float GearSoundVolume = 0.4f;
    public SoundClip? GearPlayerLandSound;
    public SoundSource? PlayerGearAudioSource;
    public float BreathSoundVolume = 0.4f;
    public SoundClip[] PlayerSprintBreathSounds = [];
    public float SprintBreathInterval = 3f;
    public float SprintBreathTimer;
    public NameTag? PlayerNameText;
    public PlayerThirdPersonController? PlayerThirdPersonController;
    public NetView? PlayerNetView;

    // The peer this player belongs to (its creator); null once that peer has left the room.
    public NetPlayer? OwnerPlayer => PlayerIdentity.PlayerOf(PlayerNetView);

    // This copy is the local peer's own player.
    public bool IsOwnPlayer => PlayerIdentity.IsLocalPlayersOwn(PlayerNetView);

    protected override void OnCreate()
    {
        PlayerNetView ??= GetComponent<NetView>();
    }

    protected override void OnStart()
    {
        if (!IsOwnPlayer) return;
        if (MatchNet.LocalPlayer is { } local) local.Tag = Entity;
        ShowHealth();
        PlayerNameText?.Entity.SetActive(false);
        PlayerNetView?.Call("SyncPlayerTeam", CallTarget.AllBuffered, PlayerTeam);
    }

    protected override void OnDestroy()
    {
        // The local handle must not keep reaching a player entity that no longer exists.
        if (MatchNet.LocalPlayer is { } local && ReferenceEquals(local.Tag, Entity)) local.Tag = null;
    }

    // Remote call "SyncPlayerTeam" (all peers, buffered), sent by the owner when its player starts.
    [RemoteCall]
    public void SyncPlayerTeam(Team SyncPlayerTeam)
    {
        if (!PlayerIdentity.CallIsFromCreator(PlayerNetView, nameof(SyncPlayerTeam))) return;
        if (!Enum.IsDefined(SyncPlayerTeam))
        {
            Log.Warning($"SyncPlayerTeam with unknown team {(int)SyncPlayerTeam} for {Entity.Name}; ignored.");
            return;
        }
        PlayerTeam = SyncPlayerTeam;
        SetPlayerNameText();
    }

    // The coloured name tag; also names the entity after its player, which is how others find it.
    public void SetPlayerNameText()
    {
        var nickname = OwnerPlayer?.Nickname;
        if (nickname is null) return;
        // The nickname is another player's text: its angle brackets must not open or close our tags.
        var name = GameManager.PlainName(nickname);
        string? text = PlayerTeam switch
        {
            Team.none or Team.red => "<color=red>" + name + "</color>",
            Team.blue => "<color=blue>" + name + "</color>",
            _ => null,
        };
        if (text is null) return;
        if (PlayerNameText is not null) PlayerNameText.Text = text;
        Entity.Name = nickname;
    }

    private void ShowHealth()
    {
        var text = InGameUI.instance?.PlayerHealthText;
        if (text is not null) text.Text = PlayerHealth.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
