using System.Runtime.InteropServices;

namespace Ambervale.Engine.Stores;

/// <summary>
/// fsync of a folder on Linux and macOS, so that a rename that swapped a save in survives a power
/// cut. Windows makes renames durable on its own. Best effort: a failure here never fails a save.
/// </summary>
internal static class DirectorySync
{
    private const int ReadOnly = 0;
    private static bool _unavailable;

    public static bool TrySync(string folder)
    {
        if (_unavailable || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
            return false;
        try
        {
            int fd = open(folder, ReadOnly);
            if (fd < 0) return false;
            bool synced = false, closed = false;
            try
            {
                synced = fsync(fd) == 0;
            }
            finally
            {
                // close can report a deferred write error: the folder counts as synced only when both succeed.
                closed = close(fd) == 0;
            }
            return synced && closed;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            _unavailable = true;
            return false;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
