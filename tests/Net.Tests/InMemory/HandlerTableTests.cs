/*
 * Checks how handler names are turned into numbers, as seen on the wire by a raw peer and in the
 * calls that real peers run. Named and Numbers decode the messages the raw peer has received, and
 * the tests compare those lists with the calls each peer recorded. Numbers start at 1 in each new
 * room and follow the order in which names are first used.
 */
using Shooter.Net.Protocol;
using Shooter.Net.Tests.Raw;

namespace Shooter.Net.Tests.InMemory;

/// <summary>Handler names travel once per room as a numbered table; calls then carry the number.</summary>
public class HandlerTableTests
{
    private const int ManagerView = 1;

    private static List<(uint Number, string Name)> Named(RawPeer raw) => raw.Of(MessageType.HandlerNamed).Select(m =>
    {
        // The fields have to be read in wire order: the type byte, the number, then the name, with
        // 256 as the limit given to ReadString.
        var r = new WireReader(m);
        r.ReadByte();
        uint n = r.ReadVarUInt();
        return (n, r.ReadString(256));
    }).ToList();

    /// <summary>The handler number of each relayed call (0: the name travelled with it).</summary>
    private static List<uint> Numbers(RawPeer raw) => raw.Of(MessageType.CallRelayed).Select(m =>
    {
        var r = new WireReader(m);
        r.ReadByte();
        // Two variable-length numbers stand before the handler number. They are read only to move
        // the reader past them.
        r.ReadVarUInt();
        r.ReadVarUInt();
        return r.ReadVarUInt();
    }).ToList();

    [Fact]
    public void ALateJoinerGetsTheTableBeforeTheBufferedCallsThatUseIt()
    {
        using var room = new Room(3);
        var views = room.Peers.Select(p => p.SceneView(ManagerView)).ToArray();
        room.CreateAndJoin(null, 1);
        views[0].Call("Step", CallTarget.AllBuffered, 1);
        views[1].Call("EndGame", CallTarget.AllBuffered, "over");
        // "Step" already has number 1, so this third call adds no table entry: two names, but
        // calls numbered 1, 2, 1.
        views[0].Call("Step", CallTarget.AllBuffered, 2);
        room.Settle();

        var late = room.JoinRaw();
        Assert.Equal([(1u, "Step"), (2u, "EndGame")], Named(late));
        int lastName = late.Received.FindLastIndex(m => m[0] == (byte)MessageType.HandlerNamed);
        int firstCall = late.Received.FindIndex(m => m[0] == (byte)MessageType.CallRelayed);
        // A call carrying a number can only be resolved once its name is known, so the last name
        // must come before the first call.
        Assert.True(lastName < firstCall);
        Assert.Equal([1u, 2u, 1u], Numbers(late));

        room.Join(2);
        Assert.Equal([$"{ManagerView}:Step 1", $"{ManagerView}:EndGame over", $"{ManagerView}:Step 2"], room[2].Calls);
    }

    /// <summary>
    /// The observer's list is cleared after joining, so it holds only what the match itself sends.
    /// Even the first "Step" is relayed by number, with its name sent separately, and peer 1 then
    /// uses the same number without a second announcement.
    /// </summary>
    [Fact]
    public void AHandlerFirstUsedMidMatchIsAnnouncedToEveryoneOnceAndThenGoesByNumber()
    {
        using var room = new Room(2);
        var views = room.Peers.Select(p => p.SceneView(ManagerView)).ToArray();
        room.CreateAndJoin(null, 1);
        var observer = room.JoinRaw();
        observer.Received.Clear();
        views[0].Call("Step", CallTarget.Others, 1);
        room.Settle();
        views[0].Call("Step", CallTarget.Others, 2);
        views[1].Call("Step", CallTarget.Others, 3);
        room.Settle();
        observer.Poll();

        Assert.Equal([(1u, "Step")], Named(observer));
        Assert.Equal([1u, 1u, 1u], Numbers(observer));
        // CallTarget.Others leaves out the caller, so peer 1 lacks its own Step 3 and peer 0 has
        // nothing else.
        Assert.Equal([$"{ManagerView}:Step 1", $"{ManagerView}:Step 2"], room[1].Calls);
        Assert.Equal([$"{ManagerView}:Step 3"], room[0].Calls);
    }

    [Fact]
    public void AHandlerNumberNeverAnnouncedIsDroppedWithAStrike()
    {
        using var room = new Room(2);
        var views = room.Peers.Select(p => p.SceneView(ManagerView)).ToArray();
        room.CreateAndJoin(null, 1);
        var raw = room.JoinRaw();
        long rejected = room.Service.Server.RejectedMessages;
        raw.Send(RawMessages.CallNumbered(ManagerView, CallTarget.Others, 7, 1));
        room.Settle();
        Assert.Contains(((CapturingNetLog)room.Service.ServerLog).Warnings, w => w.Contains("handler number 7, never announced"));
        Assert.Equal(rejected + 1, room.Service.Server.RejectedMessages);
        Assert.Empty(room[1].Calls);
        // The refused number must leave the table usable: a proper call afterwards is the only one
        // that peer 1 runs.
        views[0].Call("Step", CallTarget.Others, 5);
        room.Settle();
        Assert.Equal([$"{ManagerView}:Step 5"], room[1].Calls);
    }
}
