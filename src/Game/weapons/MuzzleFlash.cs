using Shooter.Engine;
using Shooter.Engine.Rendering;

namespace Shooter.Game.Weapons;

// A muzzle flash: a burst of glowing particles and a bright star shown for a few hundredths of a second.
public sealed class MuzzleFlash : Component
{
    public ParticleBurst? Particles;
    public Entity? Star;
    public float ShowTime = 0.05f;
    private float _hideAt = -1f;

    public void Play()
    {
        Particles?.Play();
        if (Star is null) return;
        Star.SetActive(true);
        Star.Transform.LocalRotation = Rotations.Euler(0, 0, Random.Range(0f, 90f));
        _hideAt = Time.Time + ShowTime;
    }

    protected override void OnUpdate()
    {
        if (_hideAt >= 0 && Time.Time >= _hideAt)
        {
            _hideAt = -1f;
            Star?.SetActive(false);
        }
    }
}
