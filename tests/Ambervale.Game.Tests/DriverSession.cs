using System.Text.Json.Nodes;
using Ambervale.Driver;
using Ambervale.Engine.Stores;

namespace Ambervale.Game.Tests;

/// <summary>
/// A data folder of its own for a test that plays through the scripted driver, deleted on
/// <see cref="Dispose"/>, with the steps those tests share: run a whole script and check every
/// answer is ok, or make a driver and execute its lines one by one, checking each.
/// </summary>
internal sealed class DriverSession : IDisposable
{
    private ScriptDriver? _driver;
    private StringWriter? _error;

    /// <param name="folderPrefix">The start of the temporary folder's name, a random suffix follows.</param>
    /// <param name="createFolder">Whether the folder exists before the first driver starts.</param>
    public DriverSession(string folderPrefix, bool createFolder = false)
    {
        DataDir = Path.Combine(Path.GetTempPath(), folderPrefix + Guid.NewGuid().ToString("N"));
        if (createFolder) Directory.CreateDirectory(DataDir);
    }

    public string DataDir { get; }

    /// <summary>A driver on this folder (on <paramref name="disk"/> when given); it becomes the one <see cref="Execute(string)"/> talks to.</summary>
    public ScriptDriver NewDriver(out StringWriter error, IStoreFileSystem? disk = null, bool development = false)
    {
        error = new StringWriter();
        _error = error;
        _driver = new ScriptDriver(new DriverOptions { DataDir = DataDir, FileSystem = disk, Development = development }, new StringWriter(), error);
        return _driver;
    }

    public ScriptDriver NewDriver() => NewDriver(out _);

    /// <summary>Executes a line on the latest driver and checks its answer is ok.</summary>
    public JsonObject Execute(string line) =>
        Execute(_driver ?? throw new InvalidOperationException("no driver yet"), line, _error);

    /// <summary>Executes a line and checks its answer is ok; the failure shows the driver's error output when given.</summary>
    public static JsonObject Execute(ScriptDriver driver, string line, StringWriter? error = null)
    {
        var answer = driver.Execute(line)!;
        Assert.True(answer["ok"]!.GetValue<bool>(), line + ": " + answer.ToJsonString() + (error is null ? "" : "\n" + error));
        return answer;
    }

    /// <summary>Runs a whole script and returns its exit code, its answers and its error output, checking nothing.</summary>
    public (int code, List<JsonObject> answers, string err) RunScript(string script, bool classic = false)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ScriptDriver.Run(new DriverOptions { DataDir = DataDir, Classic = classic }, new StringReader(script), output, error);
        var answers = new List<JsonObject>();
        foreach (var line in output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            answers.Add(JsonNode.Parse(line)!.AsObject());
        return (code, answers, error.ToString());
    }

    /// <summary>Runs a whole script, checks it exits cleanly and every answer is ok, and returns the answers.</summary>
    public List<JsonObject> Run(string script) => Run(script, out _);

    public List<JsonObject> Run(string script, out string error)
    {
        var (code, answers, err) = RunScript(script);
        error = err;
        Assert.True(code == 0, err);
        Assert.All(answers, a => Assert.True(a["ok"]!.GetValue<bool>(), a.ToJsonString()));
        return answers;
    }

    public void Dispose()
    {
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
