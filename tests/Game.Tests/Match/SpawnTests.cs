using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.UI;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Match;

public sealed class SpawnTests
{
    private sealed class TeamAtSpawn(MatchPeer peer)
    {
        public Team Seen = (Team)255;
        public void Heard() => Seen = peer.Client.Local.GetPlayerTeam();
    }

    [Theory]
    [InlineData("none", "NoneTeamPlayer", "DeathMatchSpawn", Team.none)]
    [InlineData("red", "RedTeamPlayer", "RedTeamSpawn", Team.red)]
    [InlineData("blue", "BlueTeamPlayer", "BlueTeamSpawn", Team.blue)]
    public void SpawnPlayerCreatesTheSidesEntityAtOneOfItsPointsWithTheTeamWrittenFirst(string side, string template, string spawnTag, Team team)
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var ann = peers[0];
        var watch = new TeamAtSpawn(ann);
        ann.Do(() => EventManager.StartListening("OnPlayerSpawn", watch.Heard));

        ann.Do(() => ann.GameManager.SpawnPlayer(side));
        // Past the loadout's 0.1 s delay: the delayed call finds its method (an unexpected log would fail).
        h.RunFor(0.2f);

        Assert.Equal(team, watch.Seen);
        var player = ann.GameManager.LocalPlayerEntity!;
        // The entity carries its player's name once its team is known; the template is the creation's.
        Assert.Equal(template, TemplateOf(player));
        Assert.Equal("Ann", player.Name);
        // Spawn points mark the feet; the root stands above them (the body may have settled since).
        var points = ann.World.FindAllWithTag(spawnTag).Select(e => PlayerSpawnSetup.RootAbove(e.Transform.Position)).ToList();
        Assert.Contains(points, p => Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(player.Transform.Position.X, 0, player.Transform.Position.Z)) < 0.01f
            && MathF.Abs(p.Y - player.Transform.Position.Y) < 0.25f);
        Assert.False(ann.GameManager.SceneCamera!.ActiveSelf);
        // Deathmatch's spawn listener: menu away, HUD and timer up, alive in the team just written.
        var ui = ann.Do(() => InGameUI.instance!);
        Assert.False(ui.DMSpawnMenu!.ActiveSelf);
        Assert.True(ui.PlayerHUDPanel!.ActiveSelf && ui.TimerScoreHolder!.ActiveSelf && ui.CanPause);
        Assert.True(ann.GameManager.IsAlive);
        Assert.Equal(team, ann.GameManager.CurrentTeam);
        // Every peer got the entity.
        Assert.Equal(template, TemplateOf(peers[1].Do(() => peers[1].World.Find("Ann"))));
    }

    private static string? TemplateOf(Entity? player) => player?.GetComponent<NetView>()?.Core?.Creation?.Template;

    [Fact]
    public void WithoutSpawnPointsNothingIsCreatedAndNothingRaised()
    {
        using var h = new MatchHarness();
        var ann = h.StartMatch(["Ann"])[0];
        var watch = new TeamAtSpawn(ann);
        ann.Test.ExpectLog(LogLevel.Warning, "no spawn points");
        ann.Do(() =>
        {
            EventManager.StartListening("OnPlayerSpawn", watch.Heard);
            ann.GameManager.RedTeamSpawns = [];
            ann.GameManager.SpawnPlayer("red");
        });
        h.Step();
        Assert.Null(ann.GameManager.LocalPlayerEntity);
        Assert.Equal((Team)255, watch.Seen);
        Assert.Null(ann.World.Find("RedTeamPlayer"));
    }

    [Fact]
    public void ARespawnSpawnsAgainInTheCurrentTeam()
    {
        using var h = new MatchHarness();
        var ann = h.StartMatch(["Ann"])[0];
        ann.Do(() => ann.GameManager.SpawnPlayer("none"));
        h.Step();
        var first = ann.GameManager.LocalPlayerEntity;
        ann.Do(() =>
        {
            ann.GameManager.IsAlive = false;
            EventManager.TriggerEvent("OnPlayerRespawn");
        });
        h.Step();
        Assert.NotSame(first, ann.GameManager.LocalPlayerEntity);
        Assert.Equal("NoneTeamPlayer", TemplateOf(ann.GameManager.LocalPlayerEntity));
        Assert.True(ann.GameManager.IsAlive);
    }

    // Three points, two of them with a living player on: every spawn takes the third (a random pick would
    // find it in one of three). With every point taken, a spawn still happens.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ASpawnAvoidsPointsWhereALivingPlayerStands(int free)
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"]);
        var (ann, bob, cid) = (peers[0], peers[1], peers[2]);
        h.SpawnAll([bob, cid]);
        var points = ann.Do(() => ann.GameManager.DeathMatchSpawns.Take(3).ToArray());
        var taken = Enumerable.Range(0, 3).Where(i => i != free).ToArray();
        bob.StandAt(points[taken[0]].Transform.Position);
        cid.StandAt(points[taken[1]].Transform.Position);
        h.RunFor(0.5f);
        for (int round = 0; round < 2; round++)
        {
            ann.Do(() => ann.GameManager.DeathMatchSpawns = points);
            ann.Do(() => ann.GameManager.SpawnPlayer("none"));
            h.Step();
            var at = ann.GameManager.LocalPlayerEntity!.Transform.Position;
            var feet = points[free].Transform.Position;
            Assert.True(Vector2.Distance(new(at.X, at.Z), new(feet.X, feet.Z)) < 0.01f, $"spawned at {at}, the free point is {feet}");
            ann.Do(() => ann.GameManager.LocalPlayerEntity!.Destroy());
            h.Step();
        }
        // All taken: a spawn on one of them.
        ann.Do(() => ann.GameManager.DeathMatchSpawns = [points[taken[0]], points[taken[1]]]);
        ann.Do(() => ann.GameManager.SpawnPlayer("none"));
        h.Step();
        Assert.NotNull(ann.GameManager.LocalPlayerEntity);
    }

    [Fact]
    public void AnUnknownSideIsAProgrammingError()
    {
        using var h = new MatchHarness();
        var ann = h.StartMatch(["Ann"])[0];
        var e = Assert.Throws<ArgumentException>(() => ann.Do(() => ann.GameManager.SpawnPlayer("green")));
        Assert.Contains("green", e.Message);
    }
}
