using Shooter.Game.Match;

namespace Shooter.Game.Player;

public sealed partial class PlayerStats : IVehicleRider
{
    void IVehicleRider.OnSeatTaken() { }

    // A death in a seat leaves the weapon and the body to the seat; once the seat has set the dead
    // player down, the rest of the death follows: the first-person weapon goes (the own camera is back
    // and would show it floating in the death view) and the body falls, on every peer, instead of
    // standing beside the vehicle until the respawn.
    void IVehicleRider.OnSeatLeft(bool alive)
    {
        if (alive || isAlive) return;
        PlayerLifeHooks.StopWeapons(Entity);
        PlayerThirdPersonController?.ThirdPersonPlayerKilled();
    }
}
