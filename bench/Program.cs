namespace Shooter.Bench;

public static class Program
{
    // Runs every benchmark, or only those whose names are given ("engine", "physics", "sight", "relay", "server-scale", "fairness", "alloc", "render", "match", "vehicles", "hitscan", "streams").
    public static int Main(string[] args)
    {
        // The processes the server-scale benchmark starts for itself.
        if (args.Length > 0 && args[0] == "scale-server") return Relay.ScaleServerProcess.Run(args);
        if (args.Length > 0 && args[0] == "scale-bare-server") return Relay.ScaleBareServerProcess.Run(args);
        if (args.Length > 0 && args[0] == "scale-clients") return Relay.ScaleClientProcess.Run(args);
        if (args.Length > 0 && args[0] == "fairness-flood") return Relay.FairnessBench.RunFloodProcess(args);
        bool All(string name) => args.Length == 0 || Array.IndexOf(args, name) >= 0;
        if (All("engine")) Engine.FrameLoopBench.Run();
        if (All("physics")) Physics.PhysicsBench.Run([]);
        if (All("sight")) Physics.SightBench.Run();
        if (All("relay")) Relay.RelayBench.Run();
        if (All("server-scale")) Relay.ServerScaleBench.Run(args);
        if (All("fairness")) Relay.FairnessBench.Run();
        if (All("alloc")) Relay.AllocBench.Run();
        if (All("render")) Render.RenderBench.Run(args);
        if (All("match"))
        {
            // Walking only, then the same match with every player firing: the weapons' share is the difference.
            Match.MatchBench.Run();
            Match.MatchBench.Loads.Add(new Weapons.AutoFireLoad());
            Match.MatchBench.Run();
            Match.MatchBench.Loads.RemoveAt(Match.MatchBench.Loads.Count - 1);
        }
        if (All("vehicles")) Vehicles.VehicleBench.Run();
        if (All("hitscan")) Weapons.HitScanBench.Run();
        if (All("streams")) Streams.StreamBench.Run();
        return 0;
    }
}
