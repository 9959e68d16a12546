namespace Shooter.Bench;

public static class Program
{
    // Runs every benchmark, or only those whose names are given ("engine", "physics", "relay", "server-scale", "fairness", "render", "match", "vehicles").
    public static int Main(string[] args)
    {
        bool All(string name) => args.Length == 0 || Array.IndexOf(args, name) >= 0;
        if (All("engine")) Engine.FrameLoopBench.Run();
        if (All("physics")) Physics.PhysicsBench.Run([]);
        if (All("relay")) Relay.RelayBench.Run();
        if (All("server-scale")) Relay.ServerScaleBench.Run();
        if (All("fairness")) Relay.FairnessBench.Run();
        if (All("render")) Render.RenderBench.Run();
        if (All("match")) Match.MatchBench.Run();
        if (All("vehicles")) Vehicles.VehicleBench.Run();
        return 0;
    }
}
