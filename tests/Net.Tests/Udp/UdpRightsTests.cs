/*
 * Drives a room server over loopback UDP through a UdpFixture, and checks refusals, ownership,
 * delivery over a damaging link, round-trip figures, call order and text handling. Ordinary
 * NetClient peers play the well-behaved side; RawUdpPeer sends hand-built messages for versions,
 * owner claims and names that are to be refused or altered. Progress comes from pumping: the
 * fixture's PumpUntil waits for a named condition, while raw peers and a client built by hand are
 * polled or updated by the test itself. Every test starts its own fixture, so no server state
 * passes between them.
 */
using Shooter.Net.Protocol;
using Shooter.Net.Tests.Raw;
using Shooter.Net.Transport.Udp;

namespace Shooter.Net.Tests.Udp;

/// <summary>The room service's rights and integrity over real UDP, probed with a raw LiteNetLib client.</summary>
public class UdpRightsTests
{
    [Fact]
    public void AnOldVersionClientIsRefusedWithTheVersionReason()
    {
        using var f = new UdpFixture();
        using var raw = new RawUdpPeer(f.Host.Port);
        Assert.True(raw.Connected);
        // One below the current version, so the case stays an old client when the constant is
        // raised.
        raw.Send(RawMessages.Hello(protocol: ProtocolInfo.Version - 1));
        raw.PumpUntil(() => raw.Disconnected, "the refusal");
        // The refusal travels as two bytes of disconnect data: the mark first, then the reason.
        Assert.Equal([ProtocolInfo.RefusalMark, (byte)RefusalReason.WrongVersion], raw.DisconnectData);
        Assert.Contains(f.ServerLog.Warnings, w => w.Contains($"protocol version {ProtocolInfo.Version - 1} is not spoken here"));
    }

    // The limits hold over all sockets of a shared port, wherever the system puts each client.
    [Theory]
    [InlineData(1, 64, RefusalReason.ServerFull, 1)]
    [InlineData(8, 1, RefusalReason.TooManyFromAddress, 1)]
    [InlineData(1, 64, RefusalReason.ServerFull, 3)]
    [InlineData(8, 1, RefusalReason.TooManyFromAddress, 3)]
    public void ARefusedClientCanShowWhy(int maxPeers, int maxPerAddress, RefusalReason expected, int sockets)
    {
        // With (1, 64) the second client exceeds the total; with (8, 1) seven places remain, but
        // both clients come from the same address.
        using var f = new UdpFixture(maxPeers, maxPerAddress, sockets);
        var first = f.AddClient("First");
        f.PumpUntil(() => first.InLobby, "the first client");
        var second = f.AddClient("Second");
        var causes = new List<DisconnectCause>();
        second.AddListener(new DisconnectRecorder(causes));
        f.PumpUntil(() => causes.Count > 0, "the refusal");
        // Compares the whole list, so a second disconnect report would fail as well as a wrong
        // cause.
        Assert.Equal([DisconnectCause.Refused], causes);
        Assert.Equal(ConnectionRefusal.For(expected), second.Refusal);
        Assert.False(string.IsNullOrEmpty(second.Refusal!.Value.Message));
        // The transport turns the connection away on its own thread; the server loop logs it when it next wakes.
        f.PumpUntil(() => f.ServerLog.Warnings.Any(w => w.Contains("Refused a connection") && w.Contains(expected.ToString())),
            "the server's refusal line");
        // Turning the second client away must leave the admitted one connected.
        Assert.True(first.InLobby);
    }

    [Fact]
    public void AnotherPlayersViewCannotBeTakenOverUdp()
    {
        using var f = new UdpFixture();
        var owner = f.AddClient("Owner");
        var watcher = f.AddClient("Watcher");
        // Set before anything is created, because these factories supply the views that FindView
        // and Views[0] rely on below.
        owner.EntityFactory = new OneViewFactory(owner);
        watcher.EntityFactory = new OneViewFactory(watcher);
        f.PumpUntil(() => owner.InLobby && watcher.InLobby, "lobby");
        owner.CreateRoom("R");
        f.PumpUntil(() => owner.InRoom, "room");
        watcher.JoinRoom("R");
        f.PumpUntil(() => watcher.InRoom, "joined");
        var player = owner.Create("Player", default, System.Numerics.Quaternion.Identity);
        // The creation has to reach the watcher first; until then it has no view under this id to
        // attach a stream to.
        f.PumpUntil(() => watcher.FindView(player.InstanceId) is not null, "the creation");
        var seen = new FloatStream();
        watcher.FindView(player.InstanceId)!.Stream = seen;
        player.Views[0].Stream = new FloatStream { Value = 1 };
        // Shows that state really flows from owner to watcher, so the unchanged value at the end
        // means something.
        f.PumpUntil(() => seen.Value == 1, "the owner's state");

        using var raw = new RawUdpPeer(f.Host.Port);
        raw.Send(RawMessages.Hello());
        raw.Send(RawMessages.JoinRoom("R"));
        f.PumpUntil(() => owner.Players.Count == 3, "the raw peer in the room");
        // The raw peer joined last, so the highest actor number is taken as its own.
        int attacker = owner.Players.Max(p => p.Actor);
        raw.Send(RawMessages.SetOwner(player.InstanceId, attacker));
        // Repeats the claim for about 200 ms of pumping, giving the server and watcher many
        // chances to accept a 666. The fixture does not drive the raw peer, hence the separate
        // Poll.
        for (int i = 0; i < 20; i++)
        {
            raw.SendState(RawMessages.State(attacker, player.InstanceId, 666));
            f.PumpFor(10);
            raw.Poll();
        }
        // The watcher must still name the first owner and hold its value 1; the warning shows that
        // the server received the attempt and turned it down.
        Assert.Equal(owner.Local.Actor, watcher.FindView(player.InstanceId)!.OwnerActor);
        Assert.Equal(1, seen.Value);
        Assert.Contains(f.ServerLog.Warnings, w => w.Contains("who may not move it"));
    }

    [Fact]
    public void CorruptedDatagramsAreDroppedAndReliableCallsStillArriveIntact()
    {
        using var f = new UdpFixture();
        // Sits between the sender and the server, so the sender's link is the damaged one; the
        // receiver is an ordinary fixture client.
        using var proxy = new CorruptingProxy(f.Host.Port, share: 0.1);
        var sender = new NetClient(new UdpClientTransport("127.0.0.1", proxy.Port), new NetClientOptions { Log = new CapturingNetLog() });
        // Disposal runs in reverse order of declaration, so the sender closes before the proxy and
        // the server it talks through.
        using var _ = sender;
        var receiver = f.AddClient("Receiver");
        sender.Connect("1.0");
        // The fixture did not create this client, so each wait has to update it inside the
        // condition or it would stand still.
        f.PumpUntil(() => { sender.Update(); return sender.InLobby && receiver.InLobby; }, "both in the lobby");
        sender.CreateRoom("R");
        f.PumpUntil(() => { sender.Update(); return sender.InRoom; }, "room");
        receiver.JoinRoom("R");
        f.PumpUntil(() => { sender.Update(); return receiver.InRoom && sender.Players.Count == 2; }, "joined");
        var got = new List<int>();
        var senderView = sender.NewView();
        // Both sides register under the same id, 1, which is what ties the sender's view to the
        // receiver's.
        sender.RegisterSceneView(senderView, 1);
        var receiverView = receiver.NewView();
        receiver.RegisterSceneView(receiverView, 1);
        receiverView.Target = new HandlerTable().On<int>("Step", got.Add);

        const int Calls = 400;
        for (int i = 0; i < Calls; i++)
        {
            // Spreads the values widely: call 2 carries 2000006 and the last, 399, carries
            // 399001197, which still fits an int. A damaged argument is then unlikely to pass for
            // a neighbouring call.
            senderView.Call("Step", CallTarget.Others, i * 1_000_003);
            sender.Update();
            receiver.Update();
            // Spaces the calls out so they do not all leave in one burst.
            Thread.Sleep(1);
        }
        f.PumpUntil(() => { sender.Update(); return got.Count >= Calls; }, "every call through the bad link");
        // Exact sequence equality covers loss, duplicates, order and altered values at once; the
        // wait above ends at 400 or more, so an extra call fails here.
        Assert.Equal(Enumerable.Range(0, Calls).Select(i => i * 1_000_003), got);
        // Without this the test could pass on a link that damaged nothing.
        Assert.True(proxy.Corrupted > 0, "the proxy should have corrupted some datagrams");
        // Damaged datagrams must be dropped before they are read as messages, so the server has
        // none to reject.
        Assert.Equal(0, f.Host.Server.RejectedMessages);
        Assert.True(sender.InRoom);
    }

    /// <summary>
    /// Appends to a list the test owns, so the number of reports can be checked as well as the
    /// cause.
    /// </summary>
    private sealed class DisconnectRecorder(List<DisconnectCause> causes) : INetListener
    {
        public void OnDisconnected(DisconnectCause cause) => causes.Add(cause);
    }

    /// <summary>
    /// Carries one float each way; the write and the read must keep the same layout. The test sets
    /// Value on the owner's side and watches it on the other.
    /// </summary>
    private sealed class FloatStream : IStateStream
    {
        public float Value;
        public void WriteState(StateWriter writer) => writer.Write(Value);
        public void ReadState(StateReader reader) => Value = reader.ReadFloat();
    }

    /// <summary>
    /// Builds one new view for each creation, whatever its name, from the client it was given, so
    /// the created entity has its view at index 0.
    /// </summary>
    private sealed class OneViewFactory(NetClient client) : INetEntityFactory
    {
        public IReadOnlyList<NetViewCore>? Build(NetCreation creation) => [client.NewView()];

        public void Destroy(NetCreation creation) { }
    }
}

public class UdpRoundTripTests
{
    [Fact]
    public void EveryPeerSeesTheServerMeasuredRoundTripOfEachPlayer()
    {
        using var f = new UdpFixture();
        var a = f.AddClient("A");
        var b = f.AddClient("B");
        f.PumpUntil(() => a.InLobby && b.InLobby, "lobby");
        a.CreateRoom("R");
        f.PumpUntil(() => a.InRoom, "room");
        b.JoinRoom("R");
        f.PumpUntil(() => b.InRoom && a.Players.Count == 2, "joined");
        // LiteNetLib measures from its pings; the room hears the figures every two seconds.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Zero means no figure has arrived yet. The loop gives up after 8 seconds without failing,
        // room for several two-second reports, and leaves the verdict to the assertion.
        while (!(a.Players.All(p => p.RoundTripMs > 0) && b.Players.All(p => p.RoundTripMs > 0)) && watch.ElapsedMilliseconds < 8000)
        {
            f.PumpFor(50);
        }
        // Covers four figures: both players as seen by both clients.
        Assert.All(a.Players.Concat(b.Players), p => Assert.InRange(p.RoundTripMs, 1, 1000));
    }
}

public class UdpBatchingTests
{
    [Fact]
    public void BatchedFanOutKeepsEachSendersReliableOrderOverUdp()
    {
        using var f = new UdpFixture();
        var clients = Enumerable.Range(0, 4).Select(i => f.AddClient($"C{i}")).ToList();
        f.PumpUntil(() => clients.All(c => c.InLobby), "lobby");
        clients[0].CreateRoom("R");
        f.PumpUntil(() => clients[0].InRoom, "room");
        foreach (var c in clients.Skip(1))
        {
            c.JoinRoom("R");
        }
        f.PumpUntil(() => clients.All(c => c.InRoom && c.Players.Count == 4), "joined");
        var views = clients.Select(c =>
        {
            var v = c.NewView();
            c.RegisterSceneView(v, 1);
            return v;
        }).ToList();
        var got = new List<int>();
        // The fourth client just listens; the other three send.
        views[3].Target = new HandlerTable().On<int>("Step", got.Add);
        const int Each = 300;
        for (int i = 0; i < Each; i++)
        {
            for (int s = 0; s < 3; s++)
            {
                // Packs sender and call number into one value: sender 2, call 7 gives 2007, and
                // 2007 / 1000 gives 2 back. This holds while Each stays at or below 1000.
                views[s].Call("Step", CallTarget.Others, s * 1000 + i);
            }
            // Pumps every 25th round, so up to 75 calls pile up between pumps and there is
            // something to batch.
            if (i % 25 == 0)
            {
                f.PumpFor(1);
            }
        }
        f.PumpUntil(() => got.Count >= 3 * Each, "every call");
        for (int s = 0; s < 3; s++)
        {
            // Filtering keeps arrival order, so each sender's calls are checked in sequence; how
            // the senders interleave is left open.
            Assert.Equal(Enumerable.Range(0, Each).Select(i => s * 1000 + i), got.Where(v => v / 1000 == s));
        }
    }
}

public class UdpTextSafetyTests
{
    [Fact]
    public void AControlCharacterNicknameReachesOthersCleanAndTheServerLogEscaped()
    {
        using var f = new UdpFixture();
        var host = f.AddClient("Host");
        f.PumpUntil(() => host.InLobby, "lobby");
        host.CreateRoom("R");
        f.PumpUntil(() => host.InRoom, "room");
        using var raw = new RawUdpPeer(f.Host.Port);
        raw.Send(RawMessages.Hello(version: "1.0\r\n[x]", nickname: "Ev\r\nil\u001b[2J\0"));
        // A room apart from "R", so the host's player count below rises for the second raw peer
        // alone.
        raw.Send(RawMessages.CreateRoom("Other"));
        // An empty name is answered with a substitute beginning "Player", which the reply shows.
        raw.Send(RawMessages.SetNickname(""));
        raw.PumpUntil(() => raw.Of(MessageType.NicknameChanged).Count > 0, "the rename's answer");
        var answer = new WireReader(raw.Of(MessageType.NicknameChanged)[0]);
        // A byte and an int come before the name and must be read past in this order.
        answer.ReadByte();
        answer.ReadInt();
        Assert.StartsWith("Player", answer.ReadString(256));
        using var second = new RawUdpPeer(f.Host.Port);
        second.Send(RawMessages.Hello(nickname: "Tab\tName"));
        second.Send(RawMessages.JoinRoom("R"));
        f.PumpUntil(() => host.Players.Count == 2, "the joiner");
        // The tab is removed, not replaced by a space.
        Assert.Equal("TabName", host.Players.Single(p => !p.IsLocal).Nickname);
        Assert.All(f.ServerLog.Infos.Concat(f.ServerLog.Warnings), l => Assert.DoesNotContain(l, c => DisplayText.IsUnwanted(c)));
        // The doubled backslashes expect visible escape text in the log, where the client sent a
        // real line break.
        Assert.Contains(f.ServerLog.Infos, l => l.Contains("'1.0\\r\\n[x]'"));
    }
}
