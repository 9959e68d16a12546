namespace Shooter.Game.Match;

/// <summary>
/// What the game types need from the local player's weapon manager: weapon slots to fill, empty
/// and equip, and the name of the weapon in hand (for the log).
/// </summary>
public interface IWeaponSlots
{
    void GiveWeapon(int WeaponID);
    void TakeWeapon(int WeaponSlot);
    void EquipWeapon(int WeaponSlot);
    string CurrentWeaponName { get; }
    int SlotCount { get; }
}
