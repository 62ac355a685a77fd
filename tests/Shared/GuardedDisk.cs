using Ambervale.Engine.Stores;

namespace Ambervale.Tests.Shared;

/// <summary>
/// The real disk with the refusals a player's machine can give, which a test running with every
/// permission cannot get from the disk itself: files the game may not read, a data folder on a
/// read-only disk, a file that cannot be moved. Every refused step is counted.
/// </summary>
internal sealed class GuardedDisk : IStoreFileSystem
{
    private readonly IStoreFileSystem _real = StoreFileSystems.Real;
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);
    private readonly HashSet<string> _full = new(StringComparer.Ordinal);

    /// <summary>Nothing can be created, written, renamed or deleted, as on a read-only disk.</summary>
    public bool ReadOnly { get; set; }

    /// <summary>Existing files may be read but not written (no write permission on them); the folder still takes new files.</summary>
    public bool FilesReadOnly { get; set; }

    /// <summary>Files cannot be renamed away (a file the owner of the folder has pinned).</summary>
    public bool MovesRefused { get; set; }

    /// <summary>Steps refused so far.</summary>
    public int Refusals { get; private set; }

    /// <summary>Documents the stores began to write (temporary files created).</summary>
    public int FilesCreated { get; private set; }

    /// <summary>Reading the file with this name (in any folder) is refused as a permission error.</summary>
    public GuardedDisk Unreadable(string fileName)
    {
        _unreadable.Add(fileName);
        return this;
    }

    /// <summary>Writing the store file with this name fails as on a full disk (its temporary file cannot be written).</summary>
    public GuardedDisk FullFor(string fileName)
    {
        _full.Add(fileName + ".tmp");
        return this;
    }

    private void Write(string path)
    {
        if (!ReadOnly) return;
        Refusals++;
        throw new IOException("Read-only file system : '" + path + "'", 30);
    }

    public bool FileExists(string path) => _real.FileExists(path);

    public bool EntryExists(string path) => _real.EntryExists(path);

    public byte[] ReadAllBytes(string path, long maxBytes)
    {
        if (_unreadable.Contains(Path.GetFileName(path)))
        {
            Refusals++;
            throw new UnauthorizedAccessException("Access to the path '" + path + "' is denied.");
        }
        return _real.ReadAllBytes(path, maxBytes);
    }

    public void CreateDirectory(string path)
    {
        if (Directory.Exists(path)) return;
        Write(path);
        _real.CreateDirectory(path);
    }

    public IStoreFile CreateFile(string path)
    {
        Write(path);
        if (_full.Contains(Path.GetFileName(path)))
        {
            Refusals++;
            throw new IOException("No space left on device : '" + path + "'", 28);
        }
        FilesCreated++;
        return _real.CreateFile(path);
    }

    public void Replace(string source, string destination, string backup)
    {
        Write(destination);
        _real.Replace(source, destination, backup);
    }

    public void Move(string source, string destination)
    {
        Write(source);
        _real.Move(source, destination);
    }

    public void MoveEntry(string source, string destination)
    {
        Write(source);
        if (MovesRefused)
        {
            Refusals++;
            throw new UnauthorizedAccessException("Access to the path '" + source + "' is denied.");
        }
        _real.MoveEntry(source, destination);
    }

    public void Delete(string path)
    {
        Write(path);
        _real.Delete(path);
    }

    public void SyncDirectory(string path) => _real.SyncDirectory(path);

    public string[] ListFiles(string folder, string searchPattern) => _real.ListFiles(folder, searchPattern);

    public Stream OpenExclusive(string path, bool writable)
    {
        if (writable) Write(path);
        if (writable && FilesReadOnly && File.Exists(path))
        {
            Refusals++;
            throw new UnauthorizedAccessException("Access to the path '" + path + "' is denied.");
        }
        return _real.OpenExclusive(path, writable);
    }
}
