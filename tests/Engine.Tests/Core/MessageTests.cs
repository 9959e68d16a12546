/*
 * Checks sending messages by method name to the components of an entity. SendToComponents looks
 * for a method with the given name and a fitting argument, calls it and returns whether a receiver
 * was found. The handlers write to a list on their component, so each test reads back who was
 * called and with what.
 */
using Shooter.Testing;

namespace Shooter.Engine.Tests.Core;

public class MessageTests
{
    private sealed class Hurt : Component
    {
        public List<string> Got = new();
        /// <summary>
        /// Private handlers count as receivers too; Other declares its own as public and both are
        /// reached.
        /// </summary>
        private void PlayerHurtTrigger(int damage) => Got.Add($"hurt {damage}");
        private void PlayerEnterWater() => Got.Add("water");
    }

    private sealed class Other : Component
    {
        public List<string> Got = new();
        public void PlayerEnterWater() => Got.Add("other water");
        public void Named(string? s) => Got.Add($"named {s ?? "null"}");

        public System.Collections.IEnumerator Slowly(int n)
        {
            Got.Add($"slowly {n} begins");
            yield return null;
            Got.Add($"slowly {n} ends");
        }
    }

    [Fact]
    public void AHandlerThatIsAWaitingRoutineRunsAsOne()
    {
        using var h = new WorldHarness();
        var peer = h.AddWorld();
        var other = peer.Do(() => Entity.Create("E").AddComponent<Other>());
        // The returned iterator is started as a routine: it runs to its first yield within this
        // call and finishes in the next step.
        Assert.True(other.SendToComponents("Slowly", 4));
        Assert.Equal(new[] { "slowly 4 begins" }, other.Got);
        h.Step();
        Assert.Equal(new[] { "slowly 4 begins", "slowly 4 ends" }, other.Got);
    }

    [Fact]
    public void DeliversToEveryComponentWithTheMethod()
    {
        using var h = new WorldHarness();
        var peer = h.AddWorld();
        var (hurt, other) = peer.Do(() =>
        {
            var e = Entity.Create("Player");
            return (e.AddComponent<Hurt>(), e.AddComponent<Other>());
        });
        Assert.True(hurt.Entity.SendToComponents("PlayerHurtTrigger", 7));
        Assert.True(hurt.Entity.SendToComponents("PlayerEnterWater"));
        Assert.True(hurt.Entity.SendToComponents("PlayerEnterWater", 3)); // an argument to a parameterless handler is dropped
        // The handler is called with null as its argument, hence "named null".
        Assert.True(hurt.Entity.SendToComponentsWithNull("Named"));
        Assert.Equal(new[] { "hurt 7", "water", "water" }, hurt.Got);
        Assert.Equal(new[] { "other water", "other water", "named null" }, other.Got);
    }

    [Fact]
    public void RequiredReceiverMissingLogsAnError()
    {
        using var h = new WorldHarness();
        var peer = h.AddWorld();
        var hurt = peer.Do(() => Entity.Create("Player").AddComponent<Hurt>());
        // Without requireReceiver a miss just returns false; with it, the miss is also logged as
        // an error.
        Assert.False(hurt.Entity.SendToComponents("Nobody", 1));
        peer.ExpectLog(LogLevel.Error, "Message \"TriggerInteractable\" has no receiver on entity \"Player\"");
        Assert.False(hurt.Entity.SendToComponents("TriggerInteractable", null, requireReceiver: true));
        // A wrong argument type is no receiver either.
        peer.ExpectLog(LogLevel.Error, "Message \"PlayerHurtTrigger\" has no receiver");
        // A string cannot fill the int parameter, so the name alone does not make a match.
        Assert.False(hurt.Entity.SendToComponents("PlayerHurtTrigger", "text", requireReceiver: true));
    }
}
