using System.Runtime.InteropServices;

namespace Shooter.Engine.Audio.Raylib;

/// <summary>
/// Sends the process's native error output (file descriptor 2) to /dev/null while a call runs, for
/// native libraries that print their own diagnostics with no switch to turn them off. Our own log
/// lines written meanwhile would be lost too, so keep the call short. Linux only; elsewhere the call
/// just runs.
/// </summary>
internal static partial class NativeErrorOutput
{
    private const int ErrorDescriptor = 2;
    private const int WriteOnly = 1;

    public static T Muted<T>(Func<T> call)
    {
        var saved = OperatingSystem.IsLinux() ? Redirect() : -1;
        try
        {
            return call();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, ErrorDescriptor);
                Close(saved);
            }
        }
    }

    // Points descriptor 2 at /dev/null; the saved original, or -1 when nothing was changed.
    private static int Redirect()
    {
        try
        {
            var saved = Dup(ErrorDescriptor);
            if (saved < 0)
            {
                return -1;
            }
            var sink = Open("/dev/null", WriteOnly);
            var moved = sink >= 0 && Dup2(sink, ErrorDescriptor) >= 0;
            if (sink >= 0)
            {
                Close(sink);
            }
            if (!moved)
            {
                Close(saved);
                return -1;
            }
            return saved;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int descriptor);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int descriptor);
}
