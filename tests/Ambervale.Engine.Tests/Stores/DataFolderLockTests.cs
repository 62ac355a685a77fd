using Ambervale.Engine.Stores;

namespace Ambervale.Engine.Tests.Stores;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void OneHolderPerFolderUntilItLetsGo()
    {
        string folder = Path.Combine(_folder.Path, "data");
        using (var first = DataFolderLock.TryAcquire(folder, TestProduct.Ambervale, out var none))
        {
            Assert.NotNull(first);
            Assert.Null(none);
            Assert.True(first.IsHeld);

            Assert.Null(DataFolderLock.TryAcquire(folder, TestProduct.Ambervale, out var message));
            Assert.Equal("Another Ambervale is already running with the data folder " + folder + ".", message);

            using var elsewhere = DataFolderLock.TryAcquire(Path.Combine(_folder.Path, "other"), TestProduct.Ambervale, out _);
            Assert.NotNull(elsewhere);
        }

        using var again = DataFolderLock.TryAcquire(folder, TestProduct.Ambervale, out var after);
        Assert.NotNull(again);
        Assert.Null(after);
    }

    [Fact]
    public void AFolderThatCannotBeCreatedGivesAMessageNotAnException()
    {
        string file = _folder.File("taken");
        File.WriteAllText(file, "");
        Assert.Null(DataFolderLock.TryAcquire(file, TestProduct.Ambervale, out var message));
        Assert.StartsWith("Ambervale cannot use the data folder " + file, message);
    }
}
