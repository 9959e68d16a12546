/*
 * Passes the arguments and AppRunner.Run to AppCommandLine.Run, whose result becomes the exit
 * code.
 */
namespace Shooter.App;

public static class Program
{
    public static int Main(string[] args) => AppCommandLine.Run(args, AppRunner.Run);
}
