using Ambervale.Engine.Stores;

namespace Ambervale.Engine.Tests.Stores;

/// <summary>Where a save fails; <see cref="WriteDurably"/> is part way through writing the temporary file.</summary>
public enum FaultPoint { None, CreateDirectory, WriteDurably, Replace, Move }

/// <summary>The real disk, except that one chosen step fails the way a full or read-only disk makes it fail.</summary>
internal sealed class FaultyFileSystem : IStoreFileSystem
{
    private readonly RealStoreFileSystem _real = RealStoreFileSystem.Instance;

    public FaultPoint FailAt { get; set; }
    public Func<Exception> Fault { get; set; } = () => new IOException("No space left on device", 28);
    public int Failures { get; private set; }

    private void Check(FaultPoint point)
    {
        if (FailAt != point) return;
        Failures++;
        throw Fault();
    }

    public bool FileExists(string path) => _real.FileExists(path);
    public byte[] ReadAllBytes(string path, long maxBytes) => _real.ReadAllBytes(path, maxBytes);

    public void CreateDirectory(string path)
    {
        Check(FaultPoint.CreateDirectory);
        _real.CreateDirectory(path);
    }

    public IStoreFile CreateFile(string path) =>
        FailAt == FaultPoint.WriteDurably ? new FillingFile(this, _real.CreateFile(path)) : _real.CreateFile(path);

    /// <summary>The disk fills up part way through the temporary file: the first part is written, the next fails.</summary>
    private sealed class FillingFile(FaultyFileSystem owner, IStoreFile file) : IStoreFile
    {
        private int _writes;

        public void Write(ReadOnlySpan<byte> bytes)
        {
            if (_writes++ > 0) owner.Check(FaultPoint.WriteDurably);
            file.Write(bytes);
        }

        public void FlushToDisk() => file.FlushToDisk();

        public void Dispose() => file.Dispose();
    }

    public void Replace(string source, string destination, string backup)
    {
        Check(FaultPoint.Replace);
        _real.Replace(source, destination, backup);
    }

    public void Move(string source, string destination)
    {
        Check(FaultPoint.Move);
        _real.Move(source, destination);
    }

    public void Delete(string path) => _real.Delete(path);
    public void SyncDirectory(string path) => _real.SyncDirectory(path);
    public string[] ListFiles(string folder, string searchPattern) => _real.ListFiles(folder, searchPattern);
}
