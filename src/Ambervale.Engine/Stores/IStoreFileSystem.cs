namespace Ambervale.Engine.Stores;

/// <summary>
/// The few file operations the stores need. The real one talks to the disk; tests put a failing
/// one in its place to show what a full disk or a refused write does to a save.
/// </summary>
internal interface IStoreFileSystem
{
    bool FileExists(string path);

    /// <summary>Reads a whole file; throws <see cref="IOException"/> when it cannot.</summary>
    byte[] ReadAllBytes(string path, long maxBytes);

    void CreateDirectory(string path);

    /// <summary>Creates (or truncates) <paramref name="path"/>, writes the three parts and flushes them to the device.</summary>
    void WriteDurably(string path, ReadOnlySpan<byte> head, ReadOnlySpan<byte> body, ReadOnlySpan<byte> tail);

    /// <summary>Swaps <paramref name="source"/> in as <paramref name="destination"/>, keeping the old destination as <paramref name="backup"/>.</summary>
    void Replace(string source, string destination, string backup);

    /// <summary>Renames a file; fails when <paramref name="destination"/> exists.</summary>
    void Move(string source, string destination);

    void Delete(string path);

    /// <summary>Flushes the folder's entries (renames) to the device; best effort.</summary>
    void SyncDirectory(string path);

    string[] ListFiles(string folder, string searchPattern);
}
