namespace Shooter.Game.GameTypes;

// Deathmatch: every player for themself; follows the shared lifecycle with nothing added.
public sealed class DM : GameTypeBehaviour
{
}
