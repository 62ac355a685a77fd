using System.Globalization;
using System.Text;
using Ambervale.Engine.Core;

namespace Ambervale.Engine.Stores;

/// <summary>
/// One running game per data folder: holds the product's lock file (its data folder name and
/// ".lock") in the folder, opened exclusively for as long as the game runs. The operating system
/// drops the lock when the process ends, however it ends, so a lock file left behind by a game that
/// has ended is simply taken over: only a lock that a running game holds counts as "in use". A folder
/// the game cannot write to (a read-only disk, no permission) is not in use either: the lock is then
/// taken on the existing file read-only when there is one, and <see cref="CanWrite"/> is false so
/// that the game can say that progress will not be saved.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private Stream? _stream;

    private DataFolderLock(string folder, string path, Stream? stream, string? writeProblem)
    {
        Folder = folder;
        LockFilePath = path;
        _stream = stream;
        WriteProblem = writeProblem;
    }

    public string Folder { get; }
    public string LockFilePath { get; }

    /// <summary>True while this game holds the lock (false for a folder without a lock file that cannot make one).</summary>
    public bool IsHeld => _stream is not null;

    /// <summary>True when the game can write to the folder.</summary>
    public bool CanWrite => WriteProblem is null;

    /// <summary>Why the folder cannot be written to ("the save folder is on a read-only disk"), or null.</summary>
    public string? WriteProblem { get; }

    /// <summary>The name of the product's lock file in its data folder.</summary>
    public static string LockFileName(ProductIdentity product) => product.DataFolderName + ".lock";

    /// <summary>Takes the folder's lock, or returns null with a message for the player when another game holds it.</summary>
    public static DataFolderLock? TryAcquire(string folder, ProductIdentity product, out string? message) =>
        TryAcquire(folder, product, RealStoreFileSystem.Instance, out message);

    /// <summary>The same on the given disk.</summary>
    public static DataFolderLock? TryAcquire(string folder, ProductIdentity product, IStoreFileSystem fileSystem, out string? message)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(fileSystem);
        string path = Path.Combine(folder, LockFileName(product));
        message = null;
        if (fileSystem.FileExists(folder))
        {
            message = product.Name + " cannot use the data folder " + folder + ": a file stands in its place.";
            return null;
        }
        string? writeProblem = null;
        try
        {
            fileSystem.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No folder and none can be made: nothing can be saved, and so nothing can be damaged by a second game either.
            if (!fileSystem.EntryExists(folder))
                return new DataFolderLock(folder, path, null, CrashSafeDocumentFile.DescribeWriteFailure(e));
            writeProblem = CrashSafeDocumentFile.DescribeWriteFailure(e);
        }

        if (writeProblem is null)
        {
            try
            {
                var stream = fileSystem.OpenExclusive(path, writable: true);
                WriteHolder(stream);
                return new DataFolderLock(folder, path, stream, null);
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                message = InUse(product, folder);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The lock file refused writing; the folder itself may still take new files (saves
                // are written to new files and swapped in), which a probe file shows.
                if (!FolderTakesFiles(fileSystem, path + ".probe")) writeProblem = CrashSafeDocumentFile.DescribeWriteFailure(e);
            }
        }

        // The folder cannot be written to: test the lock on the file that is there, read-only.
        try
        {
            return new DataFolderLock(folder, path, fileSystem.OpenExclusive(path, writable: false), writeProblem);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            message = InUse(product, folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(folder, path, null, writeProblem);
        }
    }

    private static bool FolderTakesFiles(IStoreFileSystem fileSystem, string probe)
    {
        try
        {
            fileSystem.CreateFile(probe).Dispose();
            fileSystem.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string InUse(ProductIdentity product, string folder) =>
        "Another " + product.Name + " is already running with the data folder " + folder + ".";

    /// <summary>True for the error an exclusive open gets when another process holds the file's lock, and only for it.</summary>
    internal static bool IsHeldElsewhere(IOException e)
    {
        const int EAGAIN = 11, EAGAINBsd = 35;
        const int SharingViolation = unchecked((int)0x80070020), LockViolation = unchecked((int)0x80070021);
        return e is not (FileNotFoundException or DirectoryNotFoundException) &&
               e.HResult is EAGAIN or EAGAINBsd or SharingViolation or LockViolation;
    }

    // Who holds it, for a person looking at the folder; the lock itself is the open file.
    private static void WriteHolder(Stream stream)
    {
        try
        {
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
