namespace Ambervale.Engine.Stores;

/// <summary>
/// The few file operations the stores and the data-folder lock need. The real one talks to the disk
/// (<see cref="StoreFileSystems.Real"/>); tests put a failing one in its place to show what a full or
/// read-only disk, a file the game may not read or a refused write does to a save, and a recording
/// one to show the order of a save's steps.
/// </summary>
public interface IStoreFileSystem
{
    bool FileExists(string path);

    /// <summary>True when anything stands at <paramref name="path"/>: a file, a folder or another kind of entry.</summary>
    bool EntryExists(string path) => FileExists(path) || Directory.Exists(path);

    /// <summary>Reads a whole file; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    byte[] ReadAllBytes(string path, long maxBytes);

    void CreateDirectory(string path);

    /// <summary>Creates (or truncates) <paramref name="path"/> for writing; the caller disposes it.</summary>
    IStoreFile CreateFile(string path);

    /// <summary>Swaps <paramref name="source"/> in as <paramref name="destination"/>, keeping the old destination as <paramref name="backup"/>.</summary>
    void Replace(string source, string destination, string backup);

    /// <summary>Renames a file; fails when <paramref name="destination"/> exists.</summary>
    void Move(string source, string destination);

    /// <summary>Renames whatever stands at <paramref name="source"/> (a file or a folder); fails when <paramref name="destination"/> exists.</summary>
    void MoveEntry(string source, string destination)
    {
        if (Directory.Exists(source)) Directory.Move(source, destination);
        else Move(source, destination);
    }

    void Delete(string path);

    /// <summary>Flushes the folder's entries (renames) to the device; best effort.</summary>
    void SyncDirectory(string path);

    string[] ListFiles(string folder, string searchPattern);

    /// <summary>
    /// Opens <paramref name="path"/> so that no other process can open it the same way while the
    /// stream lives (the data-folder lock): created and writable when <paramref name="writable"/>,
    /// otherwise an existing file opened for reading.
    /// </summary>
    Stream OpenExclusive(string path, bool writable) => writable
        ? new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1)
        : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, bufferSize: 1);
}

/// <summary>A file being written: its bytes, a flush through to the device, then closing it (dispose).</summary>
public interface IStoreFile : IDisposable
{
    void Write(ReadOnlySpan<byte> bytes);

    /// <summary>Flushes what was written past the operating system's caches to the device.</summary>
    void FlushToDisk();
}

/// <summary>The file systems the stores are given.</summary>
public static class StoreFileSystems
{
    /// <summary>The disk itself.</summary>
    public static IStoreFileSystem Real => RealStoreFileSystem.Instance;
}
