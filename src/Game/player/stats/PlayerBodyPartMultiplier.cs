using Shooter.Engine;

namespace Shooter.Game.Player;

// The damage factor of one hit box of the avatar; a shooter passes it as the damage modifier of
// "ApplyPlayerDamage". The head carries more than the limbs.
public sealed class PlayerBodyPartMultiplier : Component
{
    public float DamageModifier = 1f;
}
