/*
 * Sends names, versions and call arguments containing control characters and checks both places
 * they come out: players get them with those characters removed, the server's log shows them as
 * visible escapes. Texts mostly come from a raw peer, are carried through by Settle, and are then
 * read from an ordinary client or from the capturing log.
 */
using Shooter.Net.Tests.Raw;

namespace Shooter.Net.Tests.InMemory;

/// <summary>Texts that reach people and logs: cleaned at the server, escaped in every log line.</summary>
public class TextSafetyTests
{
    private const int ManagerView = 1;
    /// <summary>
    /// The line break would start a second log line that looks like the server's own, the escape
    /// character begins a terminal command, and U+202E reverses the display so that gnp.exe reads
    /// as exe.png. Cleaning takes out just those characters: the printable "[2J" stays.
    /// </summary>
    private const string Forged = "Ev\r\n[server] Kick\u001b[2J\0\u202Egnp.exe";

    private static void AssertNoRawControlCharacters(IEnumerable<string> lines) =>
        Assert.All(lines, line => Assert.DoesNotContain(line, c => DisplayText.IsUnwanted(c)));

    private static IEnumerable<string> AllLines(CapturingNetLog log) => log.Infos.Concat(log.Warnings).Concat(log.Errors);

    /// <summary>
    /// A null expectation means nothing printable was left and the server must supply a name; outer
    /// spaces are trimmed.
    /// </summary>
    [Theory]
    [InlineData(Forged, "Ev[server] Kick[2Jgnp.exe")]
    [InlineData("", null)]
    [InlineData(" \t\n ", null)]
    [InlineData("  Bob  ", "Bob")]
    public void NicknamesAreCleanedAndAnEmptyOneReplaced(string sent, string? shown)
    {
        using var room = new Room(1);
        room.CreateAndJoin();
        var raw = new RawPeer(room.Service);
        raw.Hello(nickname: sent);
        raw.Send(RawMessages.JoinRoom("R"));
        room.Settle();
        var seen = room[0].Client.Players.Single(p => !p.IsLocal).Nickname;
        if (shown is null)
        {
            Assert.StartsWith("Player", seen);
            // The bare word is not enough: something must follow it.
            Assert.True(seen.Length > "Player".Length);
        }
        else
        {
            Assert.Equal(shown, seen);
        }
        AssertNoRawControlCharacters(AllLines((CapturingNetLog)room.Service.ServerLog));

        // A later rename is cleaned the same way.
        raw.Send(RawMessages.SetNickname("x\u0007y"));
        room.Settle();
        Assert.Equal("xy", room[0].Client.Players.Single(p => !p.IsLocal).Nickname);
    }

    [Fact]
    public void PeerTextsTheServerLogsAreEscaped()
    {
        using var room = new Room(1);
        room.CreateAndJoin();
        var raw = new RawPeer(room.Service);
        raw.Hello(version: "1.0\n[server] fake line");
        raw.Send(RawMessages.CreateRoom("Other"));
        // The creation has to be one the server warns about, because the test looks for the quoted
        // name in that warning.
        raw.Send(RawMessages.Create(1, "Prop\r\nfake\u001b[0m", epoch: 7));
        room.Settle();
        var log = (CapturingNetLog)room.Service.ServerLog;
        AssertNoRawControlCharacters(AllLines(log));
        // The doubled backslash in the source stands for one backslash and the letter n in the
        // log, so the text stays on its line.
        Assert.Contains(log.Infos, l => l.Contains("game version '1.0\\n[server] fake line'"));
        Assert.Contains(log.Warnings, l => l.Contains("'Prop\\r\\nfake\\u001B[0m'"));
    }

    [Fact]
    public void RoomNamesAndChatInCallsReachOthersCleaned()
    {
        using var room = new Room(2);
        var views = room.Peers.Select(p => p.SceneView(ManagerView)).ToArray();
        var raw = new RawPeer(room.Service);
        raw.Hello();
        raw.Send(RawMessages.CreateRoom("Bad\nRoom\u001b"));
        room.Settle();
        Assert.Contains(room[0].Events.Lines, l => l == "rooms BadRoom");

        // Joining by the cleaned name shows that the room is registered under it, not merely
        // listed that way.
        room[0].Client.JoinRoom("BadRoom");
        room.Service.StepUntil(() => room[0].Client.InRoom);
        raw.Send(RawMessages.Call(ManagerView, CallTarget.All, "EndGame", "gg\u001b[31m\r\nred\u0000"));
        room.Settle();
        // Only the control characters go, so "[31m" remains as plain text, and the line break
        // vanishes without leaving a space.
        Assert.Equal([$"{ManagerView}:EndGame gg[31mred"], room[0].Calls);
    }

    [Fact]
    public void TheLocalPeerLearnsTheNameOthersSee()
    {
        using var room = new Room(0);
        var a = room.AddPeer("A\tB");
        Assert.Equal("AB", a.Client.Nickname);
        a.Client.Nickname = "C\nD";
        // The rename is read back after settling, which gives the server's cleaned version time to
        // return.
        room.Settle();
        Assert.Equal("CD", a.Client.Nickname);
    }
}
