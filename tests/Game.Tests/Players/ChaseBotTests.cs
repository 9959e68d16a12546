/*
 * Sets a scripted bot on a player in each of three maps and waits for the kill, which takes
 * finding the way as well as shooting.
 */
using Shooter.Game.Match;
using Shooter.Game.Player;
using Shooter.Game.Player.Bots;
using Shooter.Game.UI;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Players;

// The computer-driven player the input scripts use: it finds its target across the map and kills it.
public sealed class ChaseBotTests
{
    [Theory]
    [InlineData(1)]   // Courtyard
    [InlineData(0)]   // Dockyard
    [InlineData(2)]   // Dunes
    public void AnAttackingBotFindsAndKillsItsTargetAcrossTheMap(int map)
    {
        using var h = new MatchHarness();
        var (ann, bob) = h.StartMatch(["Ann", "Bob"], gameType: 0, map: map) switch { var p => (p[0], p[1]) };
        ann.Do(() => InGameUI.instance!.JoinRedTeam());
        bob.Do(() => InGameUI.instance!.JoinBlueTeam());
        h.RunFor(0.5f);
        ann.Do(() => ScriptBots.Run(ann.World, "attack Bob"));
        // The kill is read from Bob's feed, where the line begins with the killer's name; the
        // limit is 2700 frames.
        h.RunUntil(() => bob.Log.Contains(Engine.LogLevel.Info, "Feed: Ann ["), "Ann's bot kills Bob", maxFrames: 60 * 45);
        h.Step(5);
        Assert.Equal(1, ann.Do(() => Team.red.GetTeamScore()));
        ann.Do(() => ScriptBots.Run(ann.World, "off"));
        // Once switched off, the bot must no longer supply the input.
        Assert.Null(ann.Do(() => PlayerInputManager.instance!.CommandSource));
    }
}
