using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Game.Player;

namespace Shooter.Game.Weapons;

// The looped fire as other peers see it, on the third-person model of a looped weapon: while the
// model's source plays the loop sound (started by "ThirdPersonFireWeapon", ended by
// "ThirdPersonStopWeapon") the muzzle flashes and the avatar kicks at the gun's cadence. The start
// and the end are logged, so a peer's log shows what its screen showed.
public sealed class ThirdPersonFireLoop : Component
{
    public ThirdPersonWeapon? Weapon;
    // Seconds between the flashes and kicks of the running loop.
    public float Cadence = 0.1f;

    private bool _running;
    private float _nextKick;
    private AvatarRig? _rig;
    private string _player = "";

    public bool IsRunning => _running;

    protected override void OnStart()
    {
        _rig = Transform.Root.Entity.GetComponent<AvatarRig>();
        _player = Transform.Root.Entity.Name;
    }

    protected override void OnUpdate()
    {
        var source = Weapon?.ThirdPersonAudioSource;
        bool looping = source is { IsPlaying: true, Loop: true } && Weapon!.WeaponFireLoopSound is { } loop && source.Clip == loop;
        if (looping != _running)
        {
            _running = looping;
            Log.Info($"Fire loop of {_player} {(looping ? "starts" : "stops")} on this screen");
            _nextKick = Time.Time + Cadence;
        }
        if (!looping || Time.Time < _nextKick) return;
        _nextKick += Cadence;
        Weapon!.MuzzleFlash?.Play();
        _rig?.Kick();
    }

    // The model is replaced or its avatar is gone: a loop still sounding ends with it.
    protected override void OnDestroy()
    {
        if (_running) Log.Info($"Fire loop of {_player} stops on this screen");
    }
}
