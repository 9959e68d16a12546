using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Game.Match;
using Shooter.Game.Network;

namespace Shooter.Game.WorldObjects;

/// <summary>
/// A prop with health that breaks when shot. Every peer lowers its own copy's health from the same
/// "ApplyDamage" calls; the break shows the death effects and plays the break sound on every peer
/// that reaches it, and the host removes the prop network-wide. A prop breaks once on each peer:
/// further hits that arrive before the host's removal change nothing.
/// </summary>
public sealed class DestroyableObject : Component
{
    public const string ColliderTag = "DestroyableObject";

    public float health = 100;
    public bool playRandomDeathEffect;
    public float TimeToDestroyEffect = 5;
    public string[] DeathEffect = [];
    public string AudioPlayer = "";
    public bool playdeathAudio;
    private SoundSource? mySource;
    public SoundClip? deathClip;
    public float maxDistanceToHearAudio = 100;

    /// <summary>Whether this peer's copy has broken.</summary>
    public bool IsBroken { get; private set; }

    private float _startHealth;

    protected override void OnCreate()
    {
        _startHealth = health;
        if (playRandomDeathEffect && DeathEffect.Length == 0)
            throw new InvalidOperationException($"{Entity.Name}: a random death effect needs at least one effect.");
        if (playdeathAudio && (string.IsNullOrEmpty(AudioPlayer) || deathClip is null))
            throw new InvalidOperationException($"{Entity.Name}: the break sound needs an audio carrier and a clip.");
    }

    // A prop that was shot and is now gone (broken here, or removed by the host's break): one line.
    protected override void OnDestroy()
    {
        if (IsBroken || health < _startHealth) Log.Info($"Prop removed: {Entity.Name} at {Transform.Position}.");
    }

    [RemoteCall]
    public void ApplyDamage(int damage)
    {
        if (damage < 0)
        {
            Log.Warning($"{Entity.Name}: dropped damage {damage}; damage is never negative.");
            return;
        }
        // A hit that arrives after this copy broke (the host's removal is still on its way) does nothing.
        if (IsBroken) return;
        health -= damage;
        if (health < 0)
        {
            health = 0;
            DestroyObject();
        }
    }

    private void DestroyObject()
    {
        IsBroken = true;
        var pose = Transform;
        if (playRandomDeathEffect)
        {
            World.Templates.Create(DeathEffect[Random.Range(0, DeathEffect.Length)], pose.Position, pose.Rotation);
        }
        else
        {
            foreach (var effect in DeathEffect) World.Templates.Create(effect, pose.Position, pose.Rotation);
        }
        if (playdeathAudio && deathClip is not null && World.Templates.Create(AudioPlayer, pose.Position, pose.Rotation) is { } carrier)
        {
            mySource = carrier.GetComponent<SoundSource>();
            if (mySource is not null)
            {
                mySource.SpatialBlend = 1;
                mySource.RollOff = RollOff.Custom;
                mySource.MaxDistance = maxDistanceToHearAudio;
                mySource.PlayOneShot(deathClip, 0.5f);
            }
            carrier.Destroy(deathClip.Length);
        }
        Log.Info($"{Entity.Name} broke at {pose.Position}.");
        if (MatchNet.IsHost) Networking.Destroy(Entity);
    }
}
