using System.Numerics;
using Shooter.Game.Match;

namespace Shooter.Game.Player;

// A vehicle seat holds the body still while movement keeps running, so gravity keeps adding to the
// downward speed and a fall is under way from the seat's height. Getting up starts from rest: that
// speed would otherwise throw the player through the ground in the first step after leaving, and a
// seat is not a ledge to take fall damage from.
public sealed partial class PlayerMovementController : IVehicleRider
{
    void IVehicleRider.OnSeatTaken() => moveDirection = Vector3.Zero;

    void IVehicleRider.OnSeatLeft(bool alive)
    {
        moveDirection = Vector3.Zero;
        falling = false;
        fallStartLevel = Transform.Position.Y;
    }
}
