using Shooter.Game.UI;
using Shooter.Net;
using static Shooter.Game.UI.ConnectionProblem;

namespace Shooter.Game.Tests.UI;

public class ConnectionRecoveryTests
{
    [Fact]
    public void Retries_wait_one_second_then_double_up_to_fifteen_and_start_over_after_a_success()
    {
        var schedule = new ReconnectSchedule();
        var delays = Enumerable.Range(0, 8).Select(_ => schedule.NextDelay()).ToArray();
        Assert.Equal([1f, 2f, 4f, 8f, 15f, 15f, 15f, 15f], delays);
        schedule.Reset();
        Assert.Equal(1f, schedule.NextDelay());
        // Hours of failures never overflow the delay.
        for (var i = 0; i < 10_000; i++)
        {
            schedule.NextDelay();
        }
        Assert.Equal(15f, schedule.NextDelay());
    }

    [Theory]
    [InlineData(DisconnectCause.ConnectFailed, HostLookup.NotFound, null, false, "Host not found: nosuchhost")]
    [InlineData(DisconnectCause.ConnectFailed, HostLookup.Unknown, null, false, "No answer from nosuchhost:1.")]
    [InlineData(DisconnectCause.ConnectFailed, HostLookup.Found, null, false, "No answer from nosuchhost:1.")]
    [InlineData(DisconnectCause.Timeout, HostLookup.Found, null, false, "No answer from nosuchhost:1.")]
    [InlineData(DisconnectCause.Timeout, HostLookup.Found, null, true, "The server at nosuchhost:1 stopped answering.")]
    [InlineData(DisconnectCause.Refused, HostLookup.Found, "Too many connections from your address to this server.", false, "Too many connections from your address to this server.")]
    [InlineData(DisconnectCause.Refused, HostLookup.Found, "", false, "The server at nosuchhost:1 refused the connection.")]
    [InlineData(DisconnectCause.ServerClosedConnection, HostLookup.Found, null, true, "The server at nosuchhost:1 closed the connection.")]
    [InlineData(DisconnectCause.NetworkError, HostLookup.Found, null, true, "Network error while talking to nosuchhost:1.")]
    public void The_reason_is_told_in_plain_words(DisconnectCause cause, HostLookup lookup, string? refusal, bool wasConnected, string expected) =>
        Assert.Equal(expected, Describe(cause, "nosuchhost:1", "nosuchhost", lookup, refusal, wasConnected));

    [Theory]
    [InlineData(RefusalReason.WrongVersion, "another version of the game")]
    [InlineData(RefusalReason.ServerFull, "The server is full")]
    [InlineData(RefusalReason.TooManyFromAddress, "Too many connections from your address")]
    public void A_refusal_shows_the_room_services_words(RefusalReason reason, string expected) =>
        Assert.Contains(expected, Describe(DisconnectCause.Refused, "h:1", "h", HostLookup.Found, ConnectionRefusal.For(reason).Message, false));
}
