using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Engine.Rendering;
using Shooter.Game.Network;
using Shooter.Game.Player;

namespace Shooter.Game.Vehicles;

/// <summary>
/// The gunner's main gun, a seat component: holding fire shoots a shell every half second from the
/// barrel (created network-wide, owned by the gunner's peer); every peer sees the flash and hears it.
/// </summary>
public sealed class Stryker_Weapons : Component
{
    public NetView? Stryker_Netview;
    public string Main_Projectile = "";
    public Transform? Stryker_Main_Barrel;
    public ParticleBurst? Stryker_Muzzleflash_Main;
    public SoundSource? Stryker_Main_Gun_Audiosource;
    public SoundClip[] Stryker_Main_Gun_Sounds = [];
    private float ShootTimer_Main;
    private float FireRate_Main = 0.5f;
    public Transform? Stryker_Sec_Barrel;
    public ParticleBurst? Stryker_Muzzleflash_Sec;
    private float ShootTimer_Sec = 0;

    /// <summary>
    /// The shell's flight as the gunner's sight works it out (template data, from the shell's own
    /// template): its speed leaving the barrel, whether it falls, and how long it flies before it goes.
    /// A speed of 0 leaves the sight on the barrel's straight line.
    /// </summary>
    public float ShellSpeed;
    public bool ShellFalls;
    public float ShellLifeTime = 4f;

    /// <summary>Game time from which the next shot may go (tests read it).</summary>
    public float NextShotTime => ShootTimer_Main;

    /// <summary>Shells fired by this peer (tests and logs).</summary>
    public int ShotsFired { get; private set; }

    protected override void OnCreate()
    {
        if (Stryker_Main_Gun_Audiosource is not null && Stryker_Main_Gun_Sounds.Length == 0)
            throw new InvalidOperationException($"{Entity.Name}: the main gun has an audio source but no sounds.");
        _ = ShootTimer_Sec;
    }

    protected override void OnEnable()
    {
        Stryker_Netview = GetComponent<NetView>();
        if (PlayerInputManager.instance is { } input) input.IsAuto = true;
    }

    protected override void OnUpdate() => HandlePlayerInput();

    private void HandlePlayerInput()
    {
        if (PlayerInputManager.instance is { Attack: true }) Stryker_Main_Gun();
    }

    public void Stryker_Main_Gun()
    {
        if (ShootTimer_Main > Time.Time) return;
        ShootTimer_Main = Time.Time + FireRate_Main;
        ShotsFired++;
        if (Stryker_Main_Barrel is { } barrel && World.Templates.Contains(Main_Projectile))
        {
            // Outside a room (a practice fixture) the shell is only this peer's.
            if (Networking.ClientOf(World) is { InRoom: true }) Networking.Create(Main_Projectile, barrel.Position, barrel.Rotation);
            else World.Templates.Create(Main_Projectile, barrel.Position, barrel.Rotation);
        }
        Stryker_Netview?.Call("Stryker_Main_Gun_Visuals", Net.CallTarget.All);
    }

    [RemoteCall]
    public void Stryker_Main_Gun_Visuals()
    {
        Stryker_Muzzleflash_Main?.Play();
        if (Stryker_Main_Gun_Audiosource is { } source && Stryker_Main_Gun_Sounds.Length > 0)
            source.PlayOneShot(Stryker_Main_Gun_Sounds[0]);
    }
}
