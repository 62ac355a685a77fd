/*
 * Passes the stores' file operations to System.IO through one shared instance that holds no state
 * of its own. Written files go through a nested handle that owns its stream until disposed, and
 * folder flushes go to DirectorySync.
 */
namespace Ambervale.Engine.Stores;

/// <summary>The disk itself.</summary>
internal sealed class RealStoreFileSystem : IStoreFileSystem
{
    public static readonly RealStoreFileSystem Instance = new();

    public bool FileExists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        long length = fs.Length;
        // Checked before the array is allocated, so an oversized file costs no memory; exactly
        // maxBytes is still accepted.
        if (length > maxBytes)
            throw new InvalidDataException($"the file is {length} bytes, more than a save can be");
        var bytes = new byte[length];
        // Throws if the file ends before the length taken above, so a partial read is never
        // returned.
        fs.ReadExactly(bytes);
        return bytes;
    }

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public IStoreFile CreateFile(string path) =>
        new RealStoreFile(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1));

    /// <summary>
    /// File.Replace needs an existing destination; a first file has to arrive through Move.
    /// </summary>
    public void Replace(string source, string destination, string backup) =>
        File.Replace(source, destination, backup, ignoreMetadataErrors: true);

    public void Move(string source, string destination) => File.Move(source, destination, overwrite: false);

    public void Delete(string path) => File.Delete(path);

    /// <summary>
    /// The result is dropped, so callers cannot tell whether the flush happened.
    /// </summary>
    public void SyncDirectory(string path) => DirectorySync.TrySync(path);

    /// <summary>
    /// A missing folder gives an empty list instead of an exception.
    /// </summary>
    public string[] ListFiles(string folder, string searchPattern) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, searchPattern) : [];

    private sealed class RealStoreFile(FileStream stream) : IStoreFile
    {
        public void Write(ReadOnlySpan<byte> bytes) => stream.Write(bytes);

        /// <summary>
        /// A plain Flush() would leave the bytes in the operating system's cache.
        /// </summary>
        public void FlushToDisk() => stream.Flush(flushToDisk: true);

        public void Dispose() => stream.Dispose();
    }
}
