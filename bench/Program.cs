namespace Shooter.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "";
        return which switch
        {
            "physics" => Physics.PhysicsBench.Run(args[1..]),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.WriteLine("usage: Shooter.Bench physics [steps]");
        return 0;
    }
}
