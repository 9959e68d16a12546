using System.Numerics;
using Shooter.Net;
using Shooter.Net.Transport.Udp;

namespace Shooter.Bench.Relay;

// The room server's peers in a `server-scale` client process, LiteNetLib in manual mode (no library
// threads). Whole rooms live in one process, so the process can count what its rooms should have
// received. Every peer owns one view streaming a moving pose (compact position and rotation) and
// calls "Ping" on it for the others.
internal sealed class ScaleRoomPeers : IScalePeers
{
    private sealed class Peer(NetClient client, UdpClientTransport transport)
    {
        public NetClient Client { get; } = client;
        public UdpClientTransport Transport { get; } = transport;
        public PoseStream? Stream;
        public NetViewCore? View;
        public long CallsReceived;
        public long StatesReceived;
    }

    private sealed class PoseStream(Peer peer, float phase) : IStateStream
    {
        public long Writes;
        private float _t = phase;

        public void WriteState(StateWriter writer)
        {
            Writes++;
            _t += 0.05f;
            writer.WritePose(new Vector3(MathF.Sin(_t) * 20, 1.5f, MathF.Cos(_t) * 20), Quaternion.CreateFromYawPitchRoll(_t, 0, 0));
        }

        public void ReadState(StateReader reader)
        {
            reader.ReadPose();
            if (!reader.Failed)
            {
                peer.StatesReceived++;
                // From the owner's send tick to this read, on the shared clock (sync error included).
                ScaleClientProcess.CountAge(unchecked(peer.Client.ServerTime - reader.SentAt));
            }
        }
    }

    private sealed class Factory(Peer peer) : INetEntityFactory
    {
        public IReadOnlyList<NetViewCore>? Build(NetCreation creation)
        {
            var view = peer.Client.NewView();
            view.Target = new HandlerTable().On<int>("Ping", _ => peer.CallsReceived++);
            if (creation.CreatorActor != peer.Client.Local.Actor)
            {
                view.Stream = new PoseStream(peer, 0);
            }
            return [view];
        }

        public void Destroy(NetCreation creation) { }
    }

    private readonly List<Peer> _peers = [];

    /// <summary>Connects <paramref name="count"/> peers, fills rooms of <paramref name="roomSize"/> and waits until every peer sees every view of its room; then quiet.</summary>
    public ScaleRoomPeers(int port, int count, int roomSize, string prefix)
    {
        for (int i = 0; i < count; i++)
        {
            var transport = new UdpClientTransport("127.0.0.1", port, manualMode: true) { EnableStatistics = true };
            var client = new NetClient(transport, new NetClientOptions { Log = new ErrorsOnlyLog(), SendRate = 20 });
            var peer = new Peer(client, transport);
            client.EntityFactory = new Factory(peer);
            client.Nickname = $"{prefix}-{i}";
            _peers.Add(peer);
        }
        IScalePeers[] self = [this];
        // Connected a few at a time: thousands of handshakes at once only measure the handshake.
        for (int i = 0; i < _peers.Count; i++)
        {
            _peers[i].Client.Connect("scale");
            if (i % 16 == 15)
            {
                ScaleClientProcess.PumpFor(self, 5);
            }
        }
        ScaleClientProcess.PumpUntil(self, () => _peers.All(p => p.Client.InLobby), "every peer in the lobby");
        int rooms = count / roomSize;
        for (int r = 0; r < rooms; r++)
        {
            _peers[r * roomSize].Client.CreateRoom($"{prefix}-room{r}", new RoomOptions { MaxPlayers = (byte)roomSize });
        }
        ScaleClientProcess.PumpUntil(self, () => Enumerable.Range(0, rooms).All(r => _peers[r * roomSize].Client.InRoom), "the rooms");
        for (int i = 0; i < count; i++)
        {
            if (i % roomSize != 0)
            {
                _peers[i].Client.JoinRoom($"{prefix}-room{i / roomSize}");
            }
        }
        ScaleClientProcess.PumpUntil(self, () => _peers.All(p => p.Client.InRoom && p.Client.Players.Count == roomSize), "full rooms");
        for (int i = 0; i < count; i++)
        {
            var p = _peers[i];
            var creation = p.Client.Create("Player", Vector3.Zero, Quaternion.Identity);
            p.View = creation.Views[0];
            p.Stream = new PoseStream(p, i * 0.37f);
            p.View.Stream = p.Stream;
        }
        ScaleClientProcess.PumpUntil(self, () => _peers.All(p => p.Client.Creations.Count == roomSize), "every view everywhere");
        // Quiet until a window, so every state counted was written inside one.
        Streaming = false;
    }

    public int Count => _peers.Count;

    public bool Streaming
    {
        set
        {
            foreach (var p in _peers)
            {
                p.Client.SendRate = value ? 20 : 0;
            }
        }
    }

    public long Writes => _peers.Sum(p => p.Stream!.Writes);

    public long StatesReceived => _peers.Sum(p => p.StatesReceived);

    public long CallsReceived => _peers.Sum(p => p.CallsReceived);

    public void Call(int peer, int value) => _peers[peer].View!.Call("Ping", CallTarget.Others, value);

    public void Update(int peer) => _peers[peer].Client.Update();

    public WireBytes Wire()
    {
        var sum = default(WireBytes);
        foreach (var p in _peers)
        {
            sum += WireBytes.Of(p.Transport.Statistics, p.Transport.SequencedReceived, p.Transport.SequencedBytesReceived);
        }
        return sum;
    }
}
