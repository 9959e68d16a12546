namespace Shooter.Engine.Audio;

/// <summary>The volume groups a player sets apart: everything the game does, and the map's background loops.</summary>
public enum SoundChannel
{
    Effects,
    Ambient,
}
