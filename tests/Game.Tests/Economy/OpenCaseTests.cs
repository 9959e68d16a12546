/*
 * Drives the case roulette from the start of an opening to the payment of its prize.
 * RouletteFixture supplies a peer with inventory, shop screen and roulette; a test starts an
 * opening inside Do, steps to the stop with SpinToStop, then runs past OpenCase.SettleSeconds,
 * when the prize is due. Both phases count as busy, though isOpening covers only the spin. Other
 * tests interrupt the spin with a quit or a pause, or check the draw table without a world.
 */
using Shooter.Engine;
using Shooter.Game.Economy;
using Shooter.Testing;

namespace Shooter.Game.Tests.Economy;

public sealed class OpenCaseTests
{
    /// <summary>
    /// Case id for tests that don't name the prize in advance: they read it from the cell under the
    /// cursor or from the inventory.
    /// </summary>
    private const int Mixed = 3;

    [Theory]
    [InlineData(40f, 40)]
    [InlineData(40.5f, 41)]
    [InlineData(1f, 1)]
    [InlineData(0f, 0)]
    [InlineData(-3f, 0)]
    public void AnOpeningCreatesCountCellsRoundedUp(float countCells, int expected)
    {
        using var h = new WorldHarness();
        var (peer, inv, roulette, _) = RouletteFixture.Build(h);
        peer.Do(() =>
        {
            // The count has to be set before the opening, which creates the cells. 40.5 gives 41
            // cells, and -3 gives none instead of failing.
            roulette.countCells = countCells;
            roulette.StartOpenWithId(Mixed);
        });
        Assert.Equal(expected, roulette.Cells());
        peer.SpinToStop(roulette);
        // The extra 0.1 s carries the run past the moment of payment, when the cells are cleared
        // too.
        h.RunFor(OpenCase.SettleSeconds + 0.1f);
        // Without cells the strip still runs its course and pays nothing.
        if (expected == 0) Assert.Empty(inv.skinsInInventory);
        Assert.Equal(0, roulette.Cells());
    }

    [Fact]
    public void ChancesAreThresholdsOnADrawFrom0To99()
    {
        ChanceCaseItem[] table = [new() { skinID = 1, chance = 50 }, new() { skinID = 2, chance = 80 }, new() { skinID = 3, chance = 100 }];
        // A threshold includes its own value: draws 0 to 50 give skin 1 (51 draws), 51 to 80 skin
        // 2 (30), and 81 to 99 skin 3 (19). The first entry therefore gets one more than its
        // chance says.
        var shares = Enumerable.Range(0, 100).Select(d => OpenCase.Pick(table, d).skinID).GroupBy(id => id).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new Dictionary<int, int> { [1] = 51, [2] = 30, [3] = 19 }, shares);
        // The rarity a cell shows is the same share.
        Assert.Equal([51f, 30f, 19f], Enumerable.Range(0, 3).Select(i => Rarity.Share(table, i)));
        // No threshold reaches the draw: the first entry.
        Assert.Equal(5, OpenCase.Pick([new() { skinID = 5, chance = 10 }], 50).skinID);
        // 99 is above both 10 and 20, and the fallback is still the first entry, not the nearest
        // or last one.
        Assert.Equal(5, OpenCase.Pick([new() { skinID = 5, chance = 10 }, new() { skinID = 6, chance = 20 }], 99).skinID);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void TheCellUnderTheCursorIsPaidTwoSecondsAfterTheStop(int seed)
    {
        using var h = new WorldHarness();
        var (peer, inv, roulette, _) = RouletteFixture.Build(h);
        // Reseeding before the opening makes the run repeatable for each seed.
        peer.World.Random.Reseed(seed);
        peer.Do(() => inv.AddCase(Mixed));
        peer.Do(() => roulette.StartOpen(0));
        Assert.Empty(inv.casesInInventory); // spent before the strip moves
        float started = peer.World.Time.Time;
        int? stoppedOn = peer.SpinToStop(roulette);
        // Measured up to the stop only, so the settling time is not part of the 2 to 12 seconds
        // allowed.
        float spin = peer.World.Time.Time - started;
        Assert.InRange(spin, 2f, 12f);
        Assert.NotNull(stoppedOn);
        Assert.True(roulette.Cells() > 0);
        // Stops 0.1 s short of the payment to show nothing is paid early; the wait below then
        // allows 30 frames for it to arrive.
        h.RunFor(OpenCase.SettleSeconds - 0.1f);
        Assert.Empty(inv.skinsInInventory);
        Assert.True(h.RunUntil(() => inv.skinsInInventory.Count > 0, maxFrames: 30));
        Assert.Equal([stoppedOn!.Value], inv.skinsInInventory.Keys);
        // The cells go in the same step as the prize is paid.
        Assert.Equal(0, roulette.Cells());
        Assert.False(roulette.IsBusy);
    }

    [Fact]
    public void APrizeAlreadyOwnedGivesNothing()
    {
        using var h = new WorldHarness();
        var (peer, inv, roulette, _) = RouletteFixture.Build(h);
        peer.Do(() =>
        {
            // Owning ids 0 to 9 makes the prize a duplicate whichever cell wins, so no seed is
            // needed.
            for (int i = 0; i < 10; i++) inv.AddSkin(i);
            inv.AddCase(Mixed);
        });
        var before = inv.skinsInInventory.Values.ToArray();
        peer.Do(() => roulette.StartOpen(0));
        peer.SpinToStop(roulette);
        h.RunFor(OpenCase.SettleSeconds + 0.1f);
        Assert.Equal(before, inv.skinsInInventory.Values);
        Assert.Empty(inv.casesInInventory);
        // A duplicate is not turned into money either, and the case is still used up.
        Assert.Equal(0, inv.money);
    }

    [Fact]
    public void QuittingMidSpinStopsWhereTheMotionWouldAndKeepsThePrize()
    {
        using var h = new WorldHarness();
        var quitter = RouletteFixture.Build(h);
        var patient = RouletteFixture.Build(h);
        foreach (var (peer, inv, roulette, _) in new[] { quitter, patient })
        {
            // The same seed in both worlds makes the patient peer a control: its strip shows where
            // the quitter's would have stopped.
            peer.World.Random.Reseed(5);
            peer.Do(() => inv.AddCase(Mixed));
            peer.Do(() => roulette.StartOpen(0));
        }
        h.Step(40);
        Assert.True(quitter.Roulette.isOpening);
        // No step runs between the quit and the checks, so the prize has to be paid and saved
        // within this call.
        quitter.Peer.World.NotifyAppQuit();
        int prize = Assert.Single(quitter.Inv.skinsInInventory.Keys);
        Assert.False(quitter.Roulette.IsBusy);
        Assert.Equal($"{{\"cases\":[],\"skins\":[{prize}],\"allowedSkins\":[],\"money\":0}}", quitter.Peer.SavedText());

        // The same opening left to run pays the same cell.
        Assert.Equal(prize, patient.Peer.SpinToStop(patient.Roulette));
    }

    [Fact]
    public void APauseMidSpinSavesTheCaseUntilItsPrizeIsPaid()
    {
        using var h = new WorldHarness();
        var (peer, inv, roulette, _) = RouletteFixture.Build(h);
        peer.Do(() => inv.AddCase(2));
        peer.Do(() => roulette.StartOpen(0));
        h.Step(20);
        peer.World.NotifyAppPause(true);
        // The live list lost the case when the opening began, yet the save still holds it. A
        // process ended during the pause would otherwise lose both case and prize.
        Assert.Equal("{\"cases\":[2],\"skins\":[],\"allowedSkins\":[],\"money\":0}", peer.SavedText());
        peer.World.NotifyAppPause(false);
        peer.SpinToStop(roulette);
        h.RunFor(OpenCase.SettleSeconds + 0.1f);
        peer.World.NotifyAppPause(true);
        // Once the prize is paid the save swaps the case for skin 7, so the two are not saved
        // together.
        Assert.Equal("{\"cases\":[],\"skins\":[7],\"allowedSkins\":[],\"money\":0}", peer.SavedText());
    }

    [Fact]
    public void ASecondOpeningIsRefusedUntilTheStripHasFinished()
    {
        using var h = new WorldHarness();
        var (peer, inv, roulette, _) = RouletteFixture.Build(h);
        // Opening index 0 spends case 1 and moves case 2 into its place. A later StartOpen(0) that
        // was not refused would therefore use up case 2, which the checks below would notice.
        peer.Do(() =>
        {
            inv.AddCase(1);
            inv.AddCase(2);
            roulette.StartOpen(0);
        });
        h.Step(10);
        peer.Do(() => roulette.StartOpen(0));        // spinning
        Assert.Equal([2], inv.casesInInventory.Select(c => c.id));
        peer.SpinToStop(roulette);
        peer.Do(() => roulette.StartOpen(0));        // settling
        peer.Do(() => roulette.StartOpenWithId(2));
        Assert.Equal([2], inv.casesInInventory.Select(c => c.id));
        h.RunFor(OpenCase.SettleSeconds + 0.1f);
        // Only the prize of case 1 has arrived, so the refused calls paid nothing.
        Assert.Equal([4], inv.skinsInInventory.Keys);
        peer.Do(() => roulette.StartOpen(0));        // finished: opens
        Assert.Empty(inv.casesInInventory);
        Assert.True(roulette.isOpening);
    }

    [Fact]
    public void TheStripMovesInEveryFrameEvenWhenFramesComeFasterThanPhysicsSteps()
    {
        // A frame lasts about 6.9 ms here, shorter than a physics step, so some frames pass
        // without one.
        using var h = new WorldHarness(frameTime: 1f / 144f);
        var (peer, _, roulette, _) = RouletteFixture.Build(h);
        peer.Do(() => roulette.StartOpenWithId(Mixed));
        h.Step(30);
        var strip = roulette.rulteka!.Entity.GetComponent<Engine.UI.UiRect>()!;
        var xs = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            h.Step();
            xs.Add(strip.Position.X);
        }
        // Compares each sample with the next, 11 pairs from 12 frames. X has to fall strictly,
        // because a strip moved only in physics steps would repeat a position.
        Assert.All(xs.Zip(xs.Skip(1)), pair => Assert.True(pair.Second < pair.First, $"the strip stood still: {string.Join(", ", xs)}"));
    }
}
