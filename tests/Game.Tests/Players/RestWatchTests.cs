/*
 * Feeds a RestWatch invented frames of 0.05 s and collects the rests that Update reports. A watch
 * keeps state between frames, so each case builds a new one and first holds it still for a second,
 * then moves it.
 */
using System.Numerics;
using Shooter.Game.Player;

namespace Shooter.Game.Tests.Players;

// When the rest logs write a line: only after real travel, once per rest, with the rules each log sets.
public sealed class RestWatchTests
{
    /// <summary>
    /// The player's watch has turn limits and the vehicle's leaves them at their defaults, so a 90
    /// degree turn on the spot is a rest for the first only.
    /// </summary>
    private static RestWatch Player() => new(stillSeconds: 0.5f, minimumTravel: 0.5f, step: 0.001f, turnStep: 0.05f, minimumTurn: 5f);
    private static RestWatch Vehicle() => new(stillSeconds: 0.6f, minimumTravel: 0.5f, step: MathF.Sqrt(1e-5f));

    // Holds still at the start, goes to (x, yaw) over one frame, then holds still for a second: the rests reported.
    private static List<(float Moved, float Turned)> Rests(RestWatch watch, float x, float yaw)
    {
        var rests = new List<(float, float)>();
        void Frame(float px, float pyaw)
        {
            if (watch.Update(new Vector3(px, 0, 0), pyaw, 0.05f, out float moved, out float turned)) rests.Add((moved, turned));
        }
        // Twenty frames make 1 s, longer than either watch's still time. A rest reported here,
        // before any travel, would make the count wrong.
        for (int i = 0; i < 20; i++) Frame(0, 0);
        for (int i = 0; i < 20; i++) Frame(x, yaw);
        return rests;
    }

    /// <summary>
    /// The shuffle of 0.2 m is under the 0.5 m minimum and the 3 degree turn under the 5 degree
    /// one. The settling vehicle moves 0.002 m, less even than its step of about 0.0032 m.
    /// </summary>
    public static TheoryData<string, float, float, int> Cases => new()
    {
        { "player walk", 2f, 0f, 1 },
        { "player short shuffle", 0.2f, 0f, 0 },
        { "player turn on the spot", 0f, 90f, 1 },
        { "player small turn", 0f, 3f, 0 },
        { "vehicle drive", 2f, 0f, 1 },
        { "vehicle turn on the spot", 0f, 90f, 0 },
        { "vehicle settling", 0.002f, 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARestIsReportedOnceAfterRealTravel(string move, float x, float yaw, int expected)
    {
        var rests = Rests(move.StartsWith("player") ? Player() : Vehicle(), x, yaw);
        Assert.Equal(expected, rests.Count);
        if (expected == 1)
        {
            Assert.Equal(x, rests[0].Moved, 3);
            Assert.Equal(yaw, rests[0].Turned, 3);
        }
    }

    [Fact]
    public void TurnsAreMeasuredTheShortWayRound()
    {
        // Plain subtraction from 170 to -170 gives 340 degrees, while the short way across the
        // seam is 20.
        var watch = Player();
        float turned = 0;
        for (int i = 0; i < 20; i++) watch.Update(Vector3.Zero, 170, 0.05f, out _, out _);
        for (int i = 0; i < 20; i++)
            if (watch.Update(Vector3.Zero, -170, 0.05f, out _, out float t)) turned = t;
        Assert.Equal(20f, turned, 3);
    }
}
