namespace Shooter.Game.Match;

// Stored in the player property "team" as one byte. The value names are lowercase because their
// text form ("none", "red", "blue") is what the game types pass to GameManager.SpawnPlayer.
public enum Team : byte
{
    none = 0,
    red = 1,
    blue = 2,
}
