using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Stores;

namespace Ambervale.Engine.Tests.Stores;

/// <summary>
/// The order of a save's steps on the disk, which a crash test cannot see (a killed process leaves
/// the operating system's caches intact; a power cut does not): the temporary file reaches the
/// device before it is swapped in, and the folder is synced after the swap.
/// </summary>
public sealed class SaveStoreWriteOrderTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static readonly string[] WriteTemp =
    [
        "create the folder", "create save.json.tmp", "write save.json.tmp", "write save.json.tmp", "write save.json.tmp",
        "flush save.json.tmp to the disk", "close save.json.tmp",
    ];

    [Fact]
    public void The_temporary_file_is_on_the_disk_before_the_swap_and_the_folder_is_synced_after_it()
    {
        var fs = new RecordingFileSystem();
        var store = new SaveStore(TestProduct.Ambervale, _folder.Path, "save.json", new EngineLog(), null, null, fs);

        // The first save has nothing to replace: a plain move.
        store.SetInt("n", 1);
        fs.Steps.Clear();
        Assert.Equal(StoreWriteStatus.Saved, store.Save().Status);
        Assert.Equal([.. WriteTemp, "move save.json.tmp to save.json", "sync the folder"], fs.Steps);

        // Every later one replaces the main file and keeps the previous one as the backup.
        for (int n = 2; n <= 3; n++)
        {
            store.SetInt("n", n);
            fs.Steps.Clear();
            Assert.Equal(StoreWriteStatus.Saved, store.Save().Status);
            Assert.Equal([.. WriteTemp, "replace save.json with save.json.tmp, keeping save.json.bak", "sync the folder"], fs.Steps);
        }

        var again = new SaveStore(TestProduct.Ambervale, _folder.Path, "save.json", new EngineLog());
        Assert.Equal(3, again.GetInt("n"));
        Assert.Equal(["save.json", "save.json.bak"], _folder.AllFileNames());
    }
}
