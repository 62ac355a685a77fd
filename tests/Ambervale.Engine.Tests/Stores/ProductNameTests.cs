/*
 * Runs the data folder lock, the save store and the preference store under two product identities
 * and compares the paths and messages they produce with strings assembled from the same name. One
 * test follows a name through folder, lock file and messages, another writes under one identity
 * and reads under a second, and a third feeds ProductIdentity values it must refuse. The files go
 * into a StoreFolder that belongs to the test instance and is disposed with it.
 */
using System.Text;
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Stores;

namespace Ambervale.Engine.Tests.Stores;

/// <summary>
/// The engine names no product of its own: the data folder, the lock file and the player's messages
/// follow the name its caller gives, while the files' format stays the same whatever the name.
/// </summary>
public sealed class ProductNameTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The article is part of the data because it depends on the name: one row needs "an", the
    /// other "a".
    /// </summary>
    public static TheoryData<string, string, string> Products => new()
    {
        // name, data folder name, the name with its article
        { "Ambervale", "ambervale", "an Ambervale" },
        { "Brightmoor", "brightmoor", "a Brightmoor" },
    };

    [Theory]
    [MemberData(nameof(Products))]
    public void The_folder_the_lock_and_the_messages_carry_the_callers_name(string name, string folderName, string withArticle)
    {
        var product = new ProductIdentity(name, folderName);

        // The last folder is the lower-case folder name on Linux and FreeBSD and the display name
        // elsewhere, so the first row expects "ambervale" or "Ambervale".
        string expectedLeaf = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? folderName : name;
        Assert.Equal(expectedLeaf, Path.GetFileName(SaveStore.DefaultDataFolder(product)));

        string folder = Path.Combine(_folder.Path, "data");
        // Keeps the first lock held through the block, since the second TryAcquire below must find
        // it taken; leaving the block disposes it.
        using (var held = DataFolderLock.TryAcquire(folder, product, out _))
        {
            Assert.NotNull(held);
            Assert.Equal(Path.Combine(folder, folderName + ".lock"), held.LockFilePath);
            Assert.True(File.Exists(held.LockFilePath));
            Assert.Null(DataFolderLock.TryAcquire(folder, product, out var message));
            Assert.Equal("Another " + name + " is already running with the data folder " + folder + ".", message);
        }

        var log = new EngineLog();
        var lines = new CaptureLogSink();
        log.AddSink(lines);
        // One above the current format in an otherwise well-formed document, so the version alone
        // decides which message appears.
        var newer = CrashSafeDocumentFile.Encode(SaveStore.DocumentKind, CrashSafeDocumentFile.CurrentFormat + 1, "{}"u8);
        File.WriteAllBytes(_folder.File("save.json"), newer);
        Assert.Equal("This save was made by a newer version of " + name + ". Please update the game; your save was left untouched.",
            new SaveStore(product, _folder.Path, "save.json", log).UserMessage);
        var newerSettings = CrashSafeDocumentFile.Encode(PreferenceStore.DocumentKind, CrashSafeDocumentFile.CurrentFormat + 1, "{}"u8);
        File.WriteAllBytes(_folder.File("preferences.json"), newerSettings);
        Assert.Contains("newer version of " + name + ".", new PreferenceStore(product, _folder.Path, log).UserMessage);

        // This JSON has a format but no store kind, which is what brings the log line with the
        // article.
        File.WriteAllText(_folder.File("other.json"), "{\"format\":1}");
        _ = new SaveStore(product, _folder.Path, "other.json", log);
        Assert.True(lines.Contains("(not " + withArticle + " store)"), string.Join("\n", lines.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void A_save_made_under_one_name_reads_under_another()
    {
        // The product's name is no part of the file: a renamed product keeps its players' saves.
        var log = new EngineLog();
        var first = new SaveStore(new ProductIdentity("Brightmoor", "brightmoor"), _folder.Path, "save.json", log);
        first.SetInt("n", 7);
        Assert.True(first.Save().Succeeded);
        var prefs = new PreferenceStore(new ProductIdentity("Brightmoor", "brightmoor"), _folder.Path, log);
        prefs.SetInt("Timer", 3);
        Assert.True(prefs.Save().Succeeded);

        var again = new SaveStore(TestProduct.Ambervale, _folder.Path, "save.json", log);
        Assert.Equal(StoreLoadSource.Main, again.LoadedFrom);
        Assert.Equal(7, again.GetInt("n"));
        Assert.Equal(3, new PreferenceStore(TestProduct.Ambervale, _folder.Path, log).GetInt("Timer"));
        // Brightmoor wrote this file, yet its header carries the same fixed store kind.
        Assert.StartsWith("{\"store\":\"Ambervale.SaveStore\",", Encoding.UTF8.GetString(File.ReadAllBytes(_folder.File("save.json"))));
    }

    /// <summary>
    /// The last two cases hold a path separator and a parent reference; ThrowsAny also accepts
    /// types derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("", "ambervale")]
    [InlineData("Ambervale", "")]
    [InlineData("Ambervale", "a/b")]
    [InlineData("Ambervale", "..")]
    public void A_name_that_cannot_name_a_folder_is_refused(string name, string folderName) =>
        Assert.ThrowsAny<ArgumentException>(() => new ProductIdentity(name, folderName));
}
