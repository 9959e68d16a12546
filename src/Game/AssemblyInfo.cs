namespace Shooter.Game;
