using Shooter.Engine;

namespace Shooter.Game.Weapons;

// Plays a clip each time its entity becomes active: a weapon taken out plays its draw clip.
public sealed class ClipOnEnable : Component
{
    public ClipPlayer? Player;
    public string Clip = "";

    protected override void OnEnable()
    {
        if (Player is not null && Player.HasClip(Clip)) Player.Play(Clip);
    }
}
