/*
 * Checks that a data folder has at most one holder at a time, on writable and on read-only disks.
 * TryAcquire returns a lock and a null message, or null and a message for the player, and
 * disposing the lock frees the folder. The tests play two games by acquiring twice within one
 * process, and pass a GuardedDisk where writing should fail.
 */
using Ambervale.Engine.Stores;
using Ambervale.Tests.Shared;

namespace Ambervale.Engine.Tests.Stores;

public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each gets its own folder and
    /// Dispose clears up after it.
    /// </summary>
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void OneHolderPerFolderUntilItLetsGo()
    {
        string folder = Path.Combine(_folder.Path, "data");
        // The block sets how long the first holder lives: the second attempt inside it fails, and
        // the one after it succeeds because Dispose has run.
        using (var first = DataFolderLock.TryAcquire(folder, TestProduct.Ambervale, out var none))
        {
            Assert.NotNull(first);
            Assert.Null(none);
            Assert.True(first.IsHeld);

            Assert.Null(DataFolderLock.TryAcquire(folder, TestProduct.Ambervale, out var message));
            Assert.Equal("Another Ambervale is already running with the data folder " + folder + ".", message);

            // The lock belongs to one folder, so a different folder can be taken while the first
            // is still held.
            using var elsewhere = DataFolderLock.TryAcquire(Path.Combine(_folder.Path, "other"), TestProduct.Ambervale, out _);
            Assert.NotNull(elsewhere);
        }

        using var again = DataFolderLock.TryAcquire(folder, TestProduct.Ambervale, out var after);
        Assert.NotNull(again);
        Assert.Null(after);
    }

    /// <summary>
    /// The file's presence and its text do not count as a holder, so a game that crashed cannot
    /// lock the player out.
    /// </summary>
    [Fact]
    public void ALockFileLeftByAGameThatEndedIsTakenOver()
    {
        string folder = Path.Combine(_folder.Path, "data");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "ambervale.lock"), "4242\n");

        using var taken = DataFolderLock.TryAcquire(folder, TestProduct.Ambervale, out var message);
        Assert.NotNull(taken);
        Assert.Null(message);
        Assert.True(taken.CanWrite);
    }

    [Theory]
    // On a read-only disk only a lock that a running game holds counts as in use: the file being there does not.
    [InlineData("a lock file from an ended game", true, false)]
    [InlineData("no lock file", false, false)]
    [InlineData("a running game holds it", true, true)]
    public void OnAReadOnlyFolderTheLockIsTestedNotTheFile(string situation, bool lockFile, bool heldElsewhere)
    {
        string folder = Path.Combine(_folder.Path, "data");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "ambervale.lock");
        if (lockFile) File.WriteAllText(path, "4242\n");
        // Taken without the guarded disk, like a game that could write when it started; a null
        // here is fine, as using skips it.
        using var other = heldElsewhere ? DataFolderLock.TryAcquire(folder, TestProduct.Ambervale, out _) : null;
        var disk = new GuardedDisk { ReadOnly = true };

        using var taken = DataFolderLock.TryAcquire(folder, TestProduct.Ambervale, disk, out var message);

        if (heldElsewhere)
        {
            Assert.Null(taken);
            Assert.Equal("Another Ambervale is already running with the data folder " + folder + ".", message);
            return;
        }
        // The situation text is only there to name the failing row.
        Assert.True(taken is not null, situation + ": " + message);
        Assert.Null(message);
        Assert.False(taken.CanWrite);
        Assert.Equal("the save folder is on a read-only disk", taken.WriteProblem);
        // With a lock file there, this game holds it (read-only), so a second game on the folder still waits.
        Assert.Equal(lockFile, taken.IsHeld);
        if (lockFile) Assert.Null(DataFolderLock.TryAcquire(folder, TestProduct.Ambervale, disk, out _));
    }

    /// <summary>
    /// Being unable to write the lock file is kept apart from being unable to save: IsHeld and
    /// CanWrite are both true here.
    /// </summary>
    [Fact]
    public void ALockFileThatMayNotBeWrittenInAWritableFolderIsHeldReadOnlyAndSavingGoesOn()
    {
        string folder = Path.Combine(_folder.Path, "data");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "ambervale.lock"), "4242\n");
        var disk = new GuardedDisk { FilesReadOnly = true };

        using var taken = DataFolderLock.TryAcquire(folder, TestProduct.Ambervale, disk, out var message);
        Assert.NotNull(taken);
        Assert.True(taken.IsHeld);
        Assert.True(taken.CanWrite);
        // No second lock file or other leftover may appear in the folder.
        Assert.Equal(["ambervale.lock"], Directory.GetFiles(folder).Select(Path.GetFileName));
        // The read-only hold also has to shut out a game that opens the folder with ordinary
        // access.
        Assert.Null(DataFolderLock.TryAcquire(folder, TestProduct.Ambervale, out _));
    }

    /// <summary>
    /// A file already stands where the folder should be, so the directory cannot be made. Only the
    /// start of the message is compared, leaving the detail after it free.
    /// </summary>
    [Fact]
    public void AFolderThatCannotBeCreatedGivesAMessageNotAnException()
    {
        string file = _folder.File("taken");
        File.WriteAllText(file, "");
        Assert.Null(DataFolderLock.TryAcquire(file, TestProduct.Ambervale, out var message));
        Assert.StartsWith("Ambervale cannot use the data folder " + file, message);
    }
}
