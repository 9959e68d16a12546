using Shooter.Game.Match;

namespace Shooter.Game.Player;

public sealed partial class PlayerThirdPersonController : IVehicleRider
{
    void IVehicleRider.OnSeatTaken() { }

    // A death in a seat leaves the body sitting until the seat sets it down; it falls there, on
    // every peer, instead of standing beside the vehicle until the respawn.
    void IVehicleRider.OnSeatLeft(bool alive)
    {
        if (!alive) ThirdPersonPlayerKilled();
    }
}
