using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Game.Match;
using Shooter.Game.Network;

namespace Shooter.Game.Player;

// A player's team and sound data: footsteps, wading, landing and sprint breathing, which movement
// plays on the owner's peer and the footstep call plays on the other peers' copies.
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
    public NetView? PlayerNetView;

    protected override void OnCreate()
    {
        PlayerNetView ??= GetComponent<NetView>();
    }

    // Remote call "PlayFootstepSoundNetwork" (other peers): the owner's step, heard on its copy.
    [RemoteCall]
    public void PlayFootstepSoundNetwork(string Type)
    {
        if (FootstepAudiosource is null) return;
        switch (Type)
        {
            case "Normal":
                if (FootstepSounds.Length == 0) return;
                FootstepAudiosource.PlayOneShot(FootstepSounds[Random.Range(0, FootstepSounds.Length)], FootStepVolume);
                break;
            case "Water":
                FootstepAudiosource.PlayOneShot(PlayerWaterWadeSound, 0.5f);
                break;
        }
    }
}
