namespace Shooter.Engine;
