namespace Ambervale.Engine.Stores;

/// <summary>
/// The few file operations the stores need. The real one talks to the disk; tests put a failing
/// one in its place to show what a full disk or a refused write does to a save, and a recording one
/// to show the order of a save's steps.
/// </summary>
internal interface IStoreFileSystem
{
    bool FileExists(string path);

    /// <summary>Reads a whole file; throws <see cref="IOException"/> when it cannot.</summary>
    byte[] ReadAllBytes(string path, long maxBytes);

    void CreateDirectory(string path);

    /// <summary>Creates (or truncates) <paramref name="path"/> for writing; the caller disposes it.</summary>
    IStoreFile CreateFile(string path);

    /// <summary>Swaps <paramref name="source"/> in as <paramref name="destination"/>, keeping the old destination as <paramref name="backup"/>.</summary>
    void Replace(string source, string destination, string backup);

    /// <summary>Renames a file; fails when <paramref name="destination"/> exists.</summary>
    void Move(string source, string destination);

    void Delete(string path);

    /// <summary>Flushes the folder's entries (renames) to the device; best effort.</summary>
    void SyncDirectory(string path);

    string[] ListFiles(string folder, string searchPattern);
}

/// <summary>A file being written: its bytes, a flush through to the device, then closing it (dispose).</summary>
internal interface IStoreFile : IDisposable
{
    void Write(ReadOnlySpan<byte> bytes);

    /// <summary>Flushes what was written past the operating system's caches to the device.</summary>
    void FlushToDisk();
}
