/*
 * Wraps the real file system and appends a line of text to one shared list before passing each
 * changing call on, so a test can compare the order of creates, writes, flushes, closes and
 * renames. Files handed out by CreateFile are wrapped too and report to the same list, which
 * interleaves their steps with those of the folder. Because the line is added first, a call that
 * then throws is still listed.
 */
using Ambervale.Engine.Stores;

namespace Ambervale.Engine.Tests.Stores;

/// <summary>The real disk, with every step that changes it written down in order (file names only; reads are left out).</summary>
internal sealed class RecordingFileSystem : IStoreFileSystem
{
    private readonly RealStoreFileSystem _real = RealStoreFileSystem.Instance;

    public List<string> Steps { get; } = new();

    private static string Name(string path) => Path.GetFileName(path);

    public bool FileExists(string path) => _real.FileExists(path);
    public byte[] ReadAllBytes(string path, long maxBytes) => _real.ReadAllBytes(path, maxBytes);
    public string[] ListFiles(string folder, string searchPattern) => _real.ListFiles(folder, searchPattern);

    public void CreateDirectory(string path)
    {
        Steps.Add("create the folder");
        _real.CreateDirectory(path);
    }

    /// <summary>
    /// Creating a/x.tmp, then writing, flushing and disposing it once each gives "create x.tmp",
    /// "write x.tmp", "flush x.tmp to the disk", "close x.tmp".
    /// </summary>
    public IStoreFile CreateFile(string path)
    {
        Steps.Add("create " + Name(path));
        return new RecordedFile(this, Name(path), _real.CreateFile(path));
    }

    public void Replace(string source, string destination, string backup)
    {
        Steps.Add($"replace {Name(destination)} with {Name(source)}, keeping {Name(backup)}");
        _real.Replace(source, destination, backup);
    }

    public void Move(string source, string destination)
    {
        Steps.Add($"move {Name(source)} to {Name(destination)}");
        _real.Move(source, destination);
    }

    public void Delete(string path)
    {
        Steps.Add("delete " + Name(path));
        _real.Delete(path);
    }

    public void SyncDirectory(string path)
    {
        Steps.Add("sync the folder");
        _real.SyncDirectory(path);
    }

    /// <summary>
    /// Keeps the name given at creation, so its steps still carry that name if the file is moved
    /// meanwhile.
    /// </summary>
    private sealed class RecordedFile(RecordingFileSystem owner, string name, IStoreFile file) : IStoreFile
    {
        public void Write(ReadOnlySpan<byte> bytes)
        {
            owner.Steps.Add("write " + name);
            file.Write(bytes);
        }

        public void FlushToDisk()
        {
            owner.Steps.Add("flush " + name + " to the disk");
            file.FlushToDisk();
        }

        public void Dispose()
        {
            owner.Steps.Add("close " + name);
            file.Dispose();
        }
    }
}
