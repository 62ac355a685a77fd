using System.Globalization;
using System.Text;
using Ambervale.Engine.Core;

namespace Ambervale.Engine.Stores;

/// <summary>
/// One running game per data folder: holds the product's lock file (its data folder name and
/// ".lock") in the folder, opened exclusively for as long as the game runs. The operating system
/// drops the lock when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private FileStream? _stream;

    private DataFolderLock(string folder, string path, FileStream stream)
    {
        Folder = folder;
        LockFilePath = path;
        _stream = stream;
    }

    public string Folder { get; }
    public string LockFilePath { get; }
    public bool IsHeld => _stream is not null;

    /// <summary>The name of the product's lock file in its data folder.</summary>
    public static string LockFileName(ProductIdentity product) => product.DataFolderName + ".lock";

    /// <summary>Takes the folder's lock, or returns null with a message for the player when another game holds it.</summary>
    public static DataFolderLock? TryAcquire(string folder, ProductIdentity product, out string? message)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(product);
        string path = Path.Combine(folder, LockFileName(product));
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            try
            {
                // Who holds it, for a person looking at the folder; the lock itself is the open file.
                stream.SetLength(0);
                stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
                stream.Flush();
            }
            catch (IOException)
            {
            }
            message = null;
            return new DataFolderLock(folder, path, stream);
        }
        catch (IOException) when (File.Exists(path))
        {
            message = "Another " + product.Name + " is already running with the data folder " + folder + ".";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = product.Name + " cannot use the data folder " + folder + ": " + e.Message;
            return null;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
