namespace Shooter.Game.Economy;

// The save file's content. Field order is the file's key order: the compact writer keeps it.
public sealed class SaveDataInventory
{
    public int[]? cases;
    public int[]? skins;
    public int[]? allowedSkins;
    public int money;
}
