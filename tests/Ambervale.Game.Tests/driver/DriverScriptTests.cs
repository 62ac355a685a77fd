using System.Text.Json.Nodes;
using Ambervale.Game;

namespace Ambervale.Game.Tests.Driver;

public sealed class DriverScriptTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ambervale-driver-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private (int code, List<JsonObject> answers, string err) RunScript(string script)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ScriptDriver.Run(new DriverOptions { DataDir = _dataDir }, new StringReader(script), output, error);
        var answers = new List<JsonObject>();
        foreach (var line in output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            answers.Add(JsonNode.Parse(line)!.AsObject());
        return (code, answers, error.ToString());
    }

    [Fact]
    public void StartDragAndState()
    {
        var (code, answers, err) = RunScript("""
            # a player starts, gets two tanks and merges them
            start
            debug spawn-hero Tank 2 1 1
            debug spawn-hero Tank 2 3 1
            frames 20
            drag 1 1 3 1
            frames 5
            state
            """);
        Assert.True(code == 0, err);
        Assert.Equal(7, answers.Count);
        Assert.All(answers, a => Assert.True(a["ok"]!.GetValue<bool>(), a.ToJsonString()));
        var state = answers[^1];
        Assert.Equal("Level_1", state["scene"]!.GetValue<string>());
        var heroes = state["board"]!.AsArray().Where(e => e!["kind"]!.GetValue<string>() == "Hero").ToList();
        var hero = Assert.Single(heroes)!;
        Assert.Equal(3, hero["x"]!.GetValue<int>());
        Assert.Equal(1, hero["y"]!.GetValue<int>());
        Assert.Equal(3, hero["level"]!.GetValue<int>());
        Assert.Equal(441f, hero["damage"]!.GetValue<float>());
    }
}
