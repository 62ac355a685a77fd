/*
 * Gives a test its own copy of the content folder, so that it can spoil a file without touching
 * the shipped one. The constructor copies the whole tree, Edit changes one place in a file and
 * returns its path, and Dispose removes the copy.
 */
using Ambervale.Game.Content;

namespace Ambervale.Game.Tests.Content;

/// <summary>A copy of the shipped content folder under the temp folder, deleted afterwards.</summary>
internal sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        // The random part keeps tests that run at the same time apart.
        Directory = Path.Combine(Path.GetTempPath(), "ambervale-content-" + Guid.NewGuid().ToString("N"));
        Copy(GameContent.FindDirectory(null), Directory);
    }

    public string Directory { get; }

    public string File(string name) => Path.Combine(Directory, name);

    /// <summary>Replaces the first <paramref name="from"/> in <paramref name="file"/>, which must be there.</summary>
    public string Edit(string file, string from, string to)
    {
        string path = File(file);
        string text = System.IO.File.ReadAllText(path);
        int at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{file} has no \"{from}\" to edit");
        System.IO.File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);
        return path;
    }

    private static void Copy(string from, string to)
    {
        System.IO.Directory.CreateDirectory(to);
        // System.IO is spelled out because this class's own Directory and File members hide those
        // types.
        foreach (var f in System.IO.Directory.GetFiles(from)) System.IO.File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in System.IO.Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose()
    {
        // A file still held open must not fail the test, so the folder may stay behind.
        try { System.IO.Directory.Delete(Directory, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
