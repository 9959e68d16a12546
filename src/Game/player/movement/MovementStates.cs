/*
 * Defines the walking and stance states that the movement step assigns.
 */
namespace Shooter.Game.Player;

public enum WalkingState
{
    Idle = 0,
    Walking = 1,
    Running = 2,
}

public enum PlayerStance
{
    Standing = 0,
    Crouching = 1,
}
