/*
 * Checks that a failed save leaves the earlier save intact, tells the player once and can be tried
 * again. Most of the control lies in FaultyFileSystem: a test saves through it, sets FailAt to the
 * step that should fail, saves again, then sets FaultPoint.None and expects success. Results are
 * read back through a store on the real file system. Two further tests use real failures, a file
 * in place of the folder and a full 64k tmpfs, which TmpfsFactAttribute mounts where the system
 * allows it.
 */
using System.Diagnostics;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Stores;

namespace Ambervale.Engine.Tests.Stores;

public sealed class SaveStoreWriteFailureTests : IDisposable
{
    private const string FileName = "save.json";
    private readonly StoreFolder _folder = new();
    private readonly EngineLog _log = new();
    private readonly CaptureLogSink _lines = new();
    private readonly FaultyFileSystem _fs = new();

    public SaveStoreWriteFailureTests() => _log.AddSink(_lines);

    public void Dispose() => _folder.Dispose();

    private SaveStore Open(IStoreFileSystem? fs = null) => new(TestProduct.Ambervale, _folder.Path, FileName, _log, null, null, fs ?? RealStoreFileSystem.Instance);

    /// <summary>
    /// Each row gives the step that fails, the kind of error for Make and the message the player
    /// should see. "other" reaches the last arm of Make, and its message repeats the exception's
    /// own text because no known reason applies.
    /// </summary>
    public static TheoryData<FaultPoint, string, string> Faults => new()
    {
        { FaultPoint.WriteDurably, "disk full", "The game could not be saved: the disk is full. It will try again." },
        { FaultPoint.Replace, "disk full", "The game could not be saved: the disk is full. It will try again." },
        { FaultPoint.CreateDirectory, "refused", "The game could not be saved: the save folder cannot be written to. It will try again." },
        { FaultPoint.WriteDurably, "read-only", "The game could not be saved: the save folder is on a read-only disk. It will try again." },
        { FaultPoint.Replace, "other", "The game could not be saved: The process cannot access the file. It will try again." },
    };

    /// <summary>
    /// The second IOException argument becomes its HResult. On Linux, .NET puts the system error
    /// number there, 28 for a full disk and 30 for a read-only file system, so these look like the
    /// real errors.
    /// </summary>
    private static Exception Make(string kind) => kind switch
    {
        "disk full" => new IOException("No space left on device : '/data/save.json.tmp'", 28),
        "refused" => new UnauthorizedAccessException("Access to the path '/data' is denied."),
        "read-only" => new IOException("Read-only file system : '/data/save.json.tmp'", 30),
        _ => new IOException("The process cannot access the file."),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFailedWriteKeepsThePreviousSaveTellsThePlayerOnceAndTheNextSaveTriesAgain(FaultPoint at, string kind, string message)
    {
        var store = Open(_fs);
        store.SetInt("n", 1);
        Assert.Equal(StoreWriteStatus.Saved, store.Save().Status);
        var good = File.ReadAllBytes(store.FilePath);

        store.SetInt("n", 2);
        _fs.FailAt = at;
        _fs.Fault = () => Make(kind);
        var result = store.Save();
        Assert.Equal(StoreWriteStatus.Failed, result.Status);
        // Taking the message also clears it, which is why UserMessage can be checked for null
        // after the next failure.
        Assert.Equal(message, store.TakeUserMessage());
        Assert.Equal(good, File.ReadAllBytes(store.FilePath));
        // Neither a temporary file nor a backup may remain: the failed save cleans up after
        // itself, and the first save had nothing to back up.
        Assert.Equal([FileName], _folder.AllFileNames());
        Assert.True(_lines.Contains("could not save"));

        // Still failing: tried again, logged again, but the player is not told twice.
        Assert.Equal(StoreWriteStatus.Failed, store.Save().Status);
        // The second attempt reached the file system although no value had been set in between, so
        // a failed save keeps the store marked as changed.
        Assert.Equal(2, _fs.Failures);
        Assert.Null(store.UserMessage);

        _fs.FailAt = FaultPoint.None;
        // n is not set again here. The 2 from before the failures is still pending and is written
        // now.
        Assert.Equal(StoreWriteStatus.Saved, store.Save().Status);
        Assert.Equal(2, Open().GetInt("n"));
        Assert.Null(store.UserMessage);
    }

    [Fact]
    public void AFailedFirstSaveLeavesNoFileBehind()
    {
        var store = Open(_fs);
        store.SetInt("n", 1);
        // A first save has no main file to replace and moves the temporary file into place, so the
        // fault has to be set on Move; one set on Replace would not be reached.
        _fs.FailAt = FaultPoint.Move;
        Assert.Equal(StoreWriteStatus.Failed, store.Save().Status);
        Assert.Empty(_folder.AllFileNames());
        _fs.FailAt = FaultPoint.None;
        Assert.Equal(StoreWriteStatus.Saved, store.Save().Status);
        Assert.Equal(1, Open().GetInt("n"));
    }

    [Fact]
    public void ASaveFolderThatIsAFileFailsWithoutThrowing()
    {
        string notAFolder = _folder.File("occupied");
        File.WriteAllText(notAFolder, "a file where the folder should be");
        var store = new SaveStore(TestProduct.Ambervale, notAFolder, FileName, _log);
        // The constructor must cope with a path that is not a folder: it starts empty, and the
        // problem shows at Save as a Failed status.
        Assert.Equal(StoreLoadSource.Fresh, store.LoadedFrom);

        store.SetInt("n", 1);
        var result = store.Save();
        Assert.Equal(StoreWriteStatus.Failed, result.Status);
        // Just the fixed beginning is compared; the reason after it is left open.
        Assert.StartsWith("The game could not be saved: ", store.TakeUserMessage());
        Assert.Equal("a file where the folder should be", File.ReadAllText(notAFolder));
    }

    [TmpfsFact]
    public void AFullDiskKeepsThePreviousSave()
    {
        string mount = _folder.File("small-disk");
        Directory.CreateDirectory(mount);
        Assert.True(TmpfsFactAttribute.Mount(mount, "64k"));
        try
        {
            var store = new SaveStore(TestProduct.Ambervale, mount, FileName, _log);
            store.SetInt("n", 1);
            Assert.Equal(StoreWriteStatus.Saved, store.Save().Status);
            var good = File.ReadAllBytes(store.FilePath);

            // 200 * 1024 is 204800 characters of one byte each, over three times the 65536 bytes
            // of the mount, so the write cannot fit.
            store.SetString("big", new string('x', 200 * 1024));
            Assert.Equal(StoreWriteStatus.Failed, store.Save().Status);
            Assert.Equal("The game could not be saved: the disk is full. It will try again.", store.TakeUserMessage());
            Assert.Equal(good, File.ReadAllBytes(store.FilePath));
            Assert.False(File.Exists(store.FilePath + ".tmp"));

            // Without the big string the data fits again, so the same store can recover and save n
            // as 2.
            store.DeleteKey("big");
            store.SetInt("n", 2);
            Assert.Equal(StoreWriteStatus.Saved, store.Save().Status);
            Assert.Equal(2, new SaveStore(TestProduct.Ambervale, mount, FileName, _log).GetInt("n"));
        }
        finally
        {
            // This runs before xUnit disposes the test class, so the mount is released before
            // _folder is disposed, even when a check fails.
            TmpfsFactAttribute.Unmount(mount);
        }
    }
}

/// <summary>Runs a test only where a small tmpfs can be mounted (root on Linux with mount rights); skipped elsewhere.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    /// <summary>
    /// Lazy runs the probe once per process and keeps the answer, however often the attribute is
    /// constructed.
    /// </summary>
    private static readonly Lazy<bool> Available = new(Probe);

    public TmpfsFactAttribute()
    {
        // A non-null Skip makes xUnit report the test as skipped with this reason.
        if (!Available.Value) Skip = "a small tmpfs cannot be mounted here";
    }

    /// <summary>
    /// Tries a real mount, because being root is not enough where mount rights are withheld, as in
    /// many containers.
    /// </summary>
    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return false;
        string dir = Path.Combine(Path.GetTempPath(), "ambervale-tmpfs-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            if (!Mount(dir, "64k")) return false;
            Unmount(dir);
            return true;
        }
        finally
        {
            // Directory.Delete without the recursive flag throws IOException if the folder is not
            // empty or still in use. It is ignored so that a leftover folder does not change the
            // answer.
            try { Directory.Delete(dir); } catch (IOException) { }
        }
    }

    public static bool Mount(string dir, string size) => Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", dir);

    public static void Unmount(string dir) => Run("umount", dir);

    /// <summary>
    /// Returns true only for exit code 0. Arguments go through ArgumentList one by one, so a path
    /// with spaces needs no quoting.
    /// </summary>
    private static bool Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program cannot be started, for example because it
            // is not installed, and that counts as an ordinary failure.
            return false;
        }
    }
}
