using Shooter.Engine;
using Shooter.Net;

namespace Shooter.Game.Network;

/// <summary>Wires one world to its network client: service slot, frame hooks, template creation, scene loading, log.</summary>
public static class NetworkBridge
{
    public static NetClient Attach(World world, NetClient client)
    {
        if (world.GetService<NetClient>() is not null)
        {
            throw new InvalidOperationException($"{world} already has a network client.");
        }
        world.SetService(client);
        client.Log = new WorldNetLog(world.Log);
        client.EntityFactory = new TemplateEntityFactory(world, client);
        client.SceneLoader = new WorldSceneLoader(world);
        world.Scenes.Loaded += scene => client.SceneLoadFinished(scene.Name);
        world.AddFrameHook(FramePhase.NetworkDispatch, _ => client.Update());
        world.AddFrameHook(FramePhase.EndOfFrame, _ => client.Flush());
        // Closes the connection when the app quits or the world ends, so the room sees the peer
        // leave at once instead of after the timeout.
        using (world.Enter())
        {
            var keeper = world.CreateEntity("NetworkClient");
            keeper.SurviveSceneLoads();
            keeper.AddComponent<ClientKeeper>(k => k.Client = client);
        }
        return client;
    }

    private sealed class ClientKeeper : Component
    {
        public NetClient? Client;

        protected override void OnAppQuit() => Client?.Disconnect();

        protected override void OnDestroy()
        {
            Client?.Dispose();
            Client = null;
        }
    }

    private sealed class WorldSceneLoader(World world) : ISceneLoader
    {
        public void LoadScene(string sceneName)
        {
            if (!world.Scenes.Load(sceneName))
            {
                throw new InvalidOperationException($"Scene '{sceneName}' is not registered in {world}.");
            }
        }
    }

    private sealed class WorldNetLog(DebugLog log) : INetLog
    {
        public void Info(string message) => log.Info(message);
        public void Warning(string message) => log.Warning(message);
        public void Error(string message) => log.Error(message);
    }
}
