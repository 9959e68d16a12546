namespace Shooter.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var root = AppCommandLine.Build(AppRunner.Run);
        return root.Parse(args).Invoke();
    }
}
