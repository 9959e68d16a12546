namespace Shooter.Game.Match;

/// <summary>
/// A component on a player entity that needs to know when its player sits down in a vehicle seat or
/// gets up again (on the player's own peer). Movement uses it to drop the fall it would otherwise
/// have built up while seated; anything else the seat switches on or off for the rider may too.
/// </summary>
public interface IVehicleRider
{
    void OnSeatTaken();

    /// <summary>The rider is out of the seat; <paramref name="alive"/> is false when death took them out.</summary>
    void OnSeatLeft(bool alive);
}
