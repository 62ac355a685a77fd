/*
 * Publishes the desktop program once and runs the result as a separate process. The Published
 * fixture does the slow build and owns the temporary root folder, which also receives the tests'
 * data folders, broken content and screenshots. The test constructor stops a test early if
 * publishing failed, and Run starts the program from the Elsewhere folder. The tests then judge
 * exit code, output and, for the window, the pixels of a screenshot.
 */
using System.Diagnostics;
using Ambervale.Tests.Shared;

namespace Ambervale.Desktop.Tests;

/// <summary>
/// The published, self-contained program as a player gets it: published once into a temporary
/// folder (its own build folders too, so the checkout's are left alone) and started from another
/// working folder, far from the repository, with nothing but the folder itself.
/// </summary>
[Trait(TestTiers.Category, TestTiers.Long)]
public sealed class PublishedBuildTests : IClassFixture<PublishedBuildTests.Published>
{
    /// <summary>
    /// xUnit creates this once for the class and disposes it after the last test. A failed publish
    /// is recorded here instead of thrown, so that the tests can show its log; only a timeout
    /// throws.
    /// </summary>
    public sealed class Published : IDisposable
    {
        public Published()
        {
            Root = Path.Combine(Path.GetTempPath(), "ambervale-publish-" + Guid.NewGuid().ToString("N"));
            App = Path.Combine(Root, "app");
            Elsewhere = Path.Combine(Root, "elsewhere");
            Directory.CreateDirectory(Elsewhere);
            // A self-contained build is made for one platform, so the identifier must fit the
            // machine that will run it.
            string rid = OperatingSystem.IsWindows() ? "win-x64" : OperatingSystem.IsMacOS() ? "osx-arm64" : "linux-x64";
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "publish", Path.Combine(RepoRoot(), "src", "Ambervale.Desktop"), "-c", "Release", "-r", rid, "--self-contained",
                         "--artifacts-path", Path.Combine(Root, "artifacts"), "-o", App, "-nologo" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both streams are read during the wait, because the build's output could otherwise
            // fill a pipe and stall it.
            var so = p.StandardOutput.ReadToEndAsync();
            var se = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(600_000)) { p.Kill(true); throw new TimeoutException("dotnet publish did not end in 10 minutes"); }
            PublishLog = so.Result + se.Result;
            PublishExit = p.ExitCode;
        }

        public string Root { get; }
        public string App { get; }
        public string Elsewhere { get; }
        public int PublishExit { get; }
        public string PublishLog { get; }

        public string Program => Path.Combine(App, OperatingSystem.IsWindows() ? "ambervale.exe" : "ambervale");

        private static string RepoRoot()
        {
            // Climbs from the test's output folder until a folder holds the solution file, so the
            // depth of the output path does not matter.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Ambervale.slnx"))) return dir.FullName;
            throw new InvalidOperationException("the repository was not found above " + AppContext.BaseDirectory);
        }

        public void Dispose()
        {
            // Cleanup is best effort: a file still in use or protected leaves the folder behind
            // but does not fail the tests.
            try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private readonly Published _build;

    public PublishedBuildTests(Published build)
    {
        _build = build;
        // Runs before each test, since xUnit makes a new instance for each, and puts the build log
        // into the failure message.
        Assert.True(build.PublishExit == 0, "dotnet publish failed:\n" + build.PublishLog);
    }

    private AppRunner.Result Run(string stdin, string? display, params string[] args)
    {
        var psi = new ProcessStartInfo(_build.Program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _build.Elsewhere,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Inherited display names are dropped, so a test that passes null runs without a display
        // on a desktop machine as well.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        p.StandardInput.Write(stdin);
        // Closing the input tells the program that no more commands follow; without it a run that
        // reads to the end would wait on.
        p.StandardInput.Close();
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the published program did not end"); }
        return new AppRunner.Result(p.ExitCode, so.Result, se.Result);
    }

    /// <summary>
    /// A new name per call keeps saved data from one run out of the next; the folder lies under the
    /// root and is deleted with it.
    /// </summary>
    private string DataDir() => Path.Combine(_build.Root, "data-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Started_far_from_the_repository_it_finds_its_content_and_answers_start()
    {
        var r = Run("start\nquit\n", null, "--headless", "--data-dir", DataDir());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        // Only the first line is examined, which is the answer to start; the answer to quit comes
        // later.
        Assert.StartsWith("{\"ok\":true", r.Out.Split('\n')[0]);

        var v = Run("", null, "--version");
        Assert.Equal(0, v.ExitCode);
        Assert.StartsWith("ambervale ", v.Out);
    }

    [Fact]
    public void A_broken_content_copy_given_with_content_dir_is_named_with_its_file()
    {
        string broken = Path.Combine(_build.Root, "broken-content-" + Guid.NewGuid().ToString("N"));
        // Works on a copy because the published folder is shared by the other tests.
        CopyFolder(Path.Combine(_build.App, "content"), broken);
        // The text is cut off in the middle of the list, so it cannot be parsed as JSON.
        File.WriteAllText(Path.Combine(broken, "cards.json"), "{ \"cards\": [ oops");
        var r = Run("start\nquit\n", null, "--headless", "--data-dir", DataDir(), "--content-dir", broken);
        Assert.Contains("\"ok\":false", r.Out);
        // The file name may appear in either stream, so both are searched.
        Assert.Contains("cards.json", r.Out + r.Err);

        // Here the folder itself is missing, and the message must name both the folder and the
        // build.json looked for in it.
        var missing = Run("start\n", null, "--headless", "--data-dir", DataDir(), "--content-dir", Path.Combine(_build.Root, "nowhere"));
        Assert.Contains("nowhere", missing.Out + missing.Err);
        Assert.Contains("build.json", missing.Out + missing.Err);
    }

    [WindowFact]
    public void The_published_window_draws_the_game_with_its_own_font()
    {
        var d = VirtualDisplay.Instance;
        // A display that could not be started fails the test with its reason.
        Assert.True(d.Display is not null, d.Problem);
        string shot = Path.Combine(_build.Root, "shot-" + Guid.NewGuid().ToString("N") + ".png");
        var r = Run("", d.Display, "--screenshot", shot, "--frames", "120", "--data-dir", DataDir());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        // The error text must not mention the fallback font, which would mean that the program's
        // own font was not loaded.
        Assert.DoesNotContain("built-in font", r.Err);
        var img = PngImage.Read(shot);
        Assert.Equal((540, 960), (img.Width, img.Height));
        var colours = new HashSet<int>();
        // Every fourth pixel in both directions gives 135 × 240 = 32,400 samples, enough to judge
        // the picture.
        for (int y = 0; y < img.Height; y += 4)
        for (int x = 0; x < img.Width; x += 4)
        {
            var (rr, gg, bb) = img.At(x, y);
            // Keeps the upper 5 bits of each channel, so nearly equal shades count as one colour.
            // For example (255, 128, 0) becomes 31, 16 and 0, packed as 32256.
            colours.Add((rr >> 3) << 10 | (gg >> 3) << 5 | (bb >> 3));
        }
        Assert.True(colours.Count > 100, $"only {colours.Count} colours: a blank frame?");
    }

    /// <summary>
    /// Copies the files of a folder and then calls itself for each subfolder, creating each target
    /// before anything is written to it.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var sub in Directory.GetDirectories(from)) CopyFolder(sub, Path.Combine(to, Path.GetFileName(sub)));
    }
}
