namespace Shooter.Game.Network;

/// <summary>
/// Marks a component method that other peers may run by name through a network view. Calls to any
/// other method are dropped: a peer must not reach setters, clean-up or spawning by guessing names.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class RemoteCallAttribute : Attribute;
