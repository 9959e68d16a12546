using System.Numerics;
using Shooter.Net.Tests.Raw;
using Shooter.Net.Transport.InMemory;

namespace Shooter.Net.Tests.InMemory;

/// <summary>One test peer: its client, a notification recorder, and plain entities whose views record the calls they run.</summary>
internal sealed class Peer : INetEntityFactory
{
    public Peer(InMemoryRoomService service, string nickname)
    {
        Log = new CapturingNetLog();
        Client = service.CreateClient(Log);
        Client.Nickname = nickname;
        Client.EntityFactory = this;
        Client.AddListener(Events);
    }

    public NetClient Client { get; }
    public CapturingNetLog Log { get; }
    public RecordingListener Events { get; } = new();

    /// <summary>Calls run on this peer, as "view:handler args".</summary>
    public List<string> Calls { get; } = [];

    public Dictionary<int, NetCreation> Entities { get; } = [];

    /// <summary>A view placed in a "scene": same id on every peer.</summary>
    public NetViewCore SceneView(int id)
    {
        var view = Client.NewView();
        Client.RegisterSceneView(view, id);
        view.Target = Handlers(view);
        return view;
    }

    public IReadOnlyList<NetViewCore>? Build(NetCreation creation)
    {
        if (creation.Template == "Unknown")
        {
            return null;
        }
        int count = creation.Template == "Player" ? 2 : 1;
        var views = new List<NetViewCore>();
        for (int i = 0; i < count; i++)
        {
            var view = Client.NewView();
            view.Target = Handlers(view);
            views.Add(view);
        }
        Entities[creation.InstanceId] = creation;
        creation.Entity = creation.Template;
        return views;
    }

    public void Destroy(NetCreation creation) => Entities.Remove(creation.InstanceId);

    private HandlerTable Handlers(NetViewCore view) => new HandlerTable()
        .On<string>("EndGame", reason => Calls.Add($"{view.ViewId}:EndGame {reason}"))
        .On<int, string, NetPlayer, float, bool>("ApplyPlayerDamage", (dmg, source, attacker, mod, self) =>
            Calls.Add($"{view.ViewId}:ApplyPlayerDamage {dmg} {source} {attacker?.Actor} {mod} {self}"))
        .On<int>("Step", n => Calls.Add($"{view.ViewId}:Step {n}"));

    public NetCreation Create(string template, bool roomOwned = false) =>
        Client.Create(template, new Vector3(1, 2, 3), Quaternion.Identity, roomOwned);
}

/// <summary>An in-memory service with peers; helpers for the usual setup steps.</summary>
internal sealed class Room : IDisposable
{
    public Room(int peers, string version = "1.0", int roomDeliveriesPerSecond = Shooter.Net.Server.ServerOptions.DefaultRoomDeliveriesPerSecond)
    {
        Service = new InMemoryRoomService(roomDeliveriesPerSecond: roomDeliveriesPerSecond);
        for (int i = 0; i < peers; i++)
        {
            var p = new Peer(Service, $"P{i}");
            p.Client.Connect(version);
            Peers.Add(p);
        }
        Service.StepUntil(() => Peers.All(p => p.Client.InLobby));
    }

    public InMemoryRoomService Service { get; }
    public List<Peer> Peers { get; } = [];
    public Peer this[int i] => Peers[i];

    public Peer AddPeer(string nickname, string version = "1.0")
    {
        var p = new Peer(Service, nickname);
        p.Client.Connect(version);
        Peers.Add(p);
        Service.StepUntil(() => p.Client.InLobby);
        return p;
    }

    /// <summary>Peer 0 creates "R" (with <paramref name="options"/>) and every other peer given joins it.</summary>
    public void CreateAndJoin(RoomOptions? options = null, params int[] joiners)
    {
        this[0].Client.CreateRoom("R", options);
        Service.StepUntil(() => this[0].Client.InRoom);
        foreach (int j in joiners)
        {
            Join(j);
        }
    }

    public void Join(int i)
    {
        this[i].Client.JoinRoom("R");
        Service.StepUntil(() => this[i].Client.InRoom);
        Settle();
    }

    /// <summary>A hand-driven peer that has said hello and joined "R", with what it received so far read.</summary>
    public RawPeer JoinRaw()
    {
        var raw = new RawPeer(Service);
        raw.Hello();
        raw.Send(RawMessages.JoinRoom("R"));
        Settle();
        raw.Poll();
        return raw;
    }

    /// <summary>A few frames so that everything sent has arrived everywhere.</summary>
    public void Settle(int frames = 3)
    {
        for (int i = 0; i < frames; i++)
        {
            Service.Step();
        }
    }

    public void Dispose() => Service.Dispose();
}
