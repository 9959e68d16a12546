using Shooter.Engine;
using Shooter.Game.Weapons;
using Shooter.Testing;

namespace Shooter.Game.Tests.Weapons;

public sealed class ImpactBudgetTests
{
    [Fact]
    public void PastTheLimitTheOldestImpactGoesFirst()
    {
        using var h = new WorldHarness();
        var peer = h.AddWorld("impacts");
        var made = peer.Do(() => Enumerable.Range(0, ImpactBudget.MaxLive + 4).Select(i =>
        {
            var e = Entity.Create("Impact " + i);
            ImpactBudget.Add(peer.World, e);
            return e;
        }).ToList());
        peer.Step();
        Assert.All(made.Take(4), e => Assert.True(e.IsDestroyed));
        Assert.All(made.Skip(4), e => Assert.False(e.IsDestroyed));
        Assert.Equal(ImpactBudget.MaxLive, ImpactBudget.LiveCount(peer.World));
    }
}
