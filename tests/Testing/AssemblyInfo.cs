namespace Shooter.Testing;
