using Shooter.Engine;
using Shooter.Game.Content.UI;
using Shooter.Game.Economy;
using Shooter.Testing;

namespace Shooter.Game.Tests.Economy;

// A peer with the fixture inventory and the game's own shop screen and roulette.
internal static class RouletteFixture
{
    public static (TestWorld Peer, Inventory Inv, OpenCase Roulette, Entity Screen) Build(WorldHarness h, string? saveFile = null)
    {
        var peer = EconomyFixture.Peer(h, saveFile);
        Entity? screen = null;
        peer.Do(() =>
        {
            screen = EconomyScreenBuilder.Build(peer.World);
            RouletteBuilder.Build(peer.World);
        });
        peer.Step();
        return (peer, peer.Inv(), peer.Do(() => OpenCase.instance!), screen!);
    }

    public static int Cells(this OpenCase roulette)
    {
        int n = 0;
        for (int i = 0; i < roulette.rulteka!.ChildCount; i++)
            if (roulette.rulteka.GetChild(i).Entity.ActiveSelf) n++;
        return n;
    }

    // Steps until the strip has stopped; returns the skin id of the cell under the cursor then.
    public static int? SpinToStop(this TestWorld peer, OpenCase roulette)
    {
        Assert.True(peer.Harness.RunUntil(() => !roulette.isOpening, maxFrames: 60 * 20), "the strip never stopped");
        return peer.Do(() => roulette.CellUnderCursor()?.id);
    }
}
