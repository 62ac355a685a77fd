using Ambervale.Engine.Stores;

namespace Ambervale.Engine.Tests.Stores;

/// <summary>A fresh data folder per test, removed afterwards, with helpers to look at what the stores left in it.</summary>
internal sealed class StoreFolder : IDisposable
{
    public StoreFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ambervale-stores-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>The damaged copies set aside for <paramref name="fileName"/>, oldest first.</summary>
    public string[] BadCopies(string fileName)
    {
        var files = Directory.GetFiles(Path, fileName + "*.bad-*");
        Array.Sort(files, CrashSafeDocumentFile.CompareBadCopies);
        return files;
    }

    public string[] AllFileNames()
    {
        var names = Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Select(n => n!).ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
