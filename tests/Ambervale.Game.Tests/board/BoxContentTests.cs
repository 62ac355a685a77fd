/*
 * Checks the box content loader from three sides: the shipped file, a set of broken texts and the
 * jump curve by itself. The broken texts are each made from one valid JSON constant by swapping a
 * single fragment, so a failure can be put down to that one change.
 */
using Ambervale.Game.Board;
using Ambervale.Game.Content;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests;

public class BoxContentTests
{
    /// <summary>
    /// The fragments in the test rows must occur here character for character, spaces included, so
    /// reformatting this text means changing the rows too.
    /// </summary>
    private const string Good = """
        {
          "knightPrice": 10,
          "spawnPoint": [5, 0, -1.6],
          "heroGenerationPattern": ["Priest", "Tank", "Ranged"],
          "boxDescriptions": [ { "heroClass": "Priest" }, { "heroClass": "Tank" }, { "heroClass": "Ranged" }, { "heroClass": "Priest" } ],
          "jump": { "duration": 0.8, "height": 2, "curve": { "times": [0, 0.5, 1], "values": [0, 1, 0] } }
        }
        """;

    [Fact]
    public void The_shipped_file_loads_with_the_tutorials_priest_last()
    {
        string dir = GameContent.FindDirectory(null);
        var c = BoxContent.Load(Path.Combine(dir, BoxContent.FileName));

        Assert.True(c.knightPrice > 0);
        // Pins the first three boxes and the last one, leaving the shipped file free to hold
        // others between them.
        Assert.Equal([HeroClass.Priest, HeroClass.Tank, HeroClass.Ranged], c.boxDescriptions.Take(3).Select(d => d.heroClass));
        Assert.Equal(HeroClass.Priest, c.boxDescriptions[^1].heroClass);
        Assert.Equal(0f, c.curve.Evaluate(0f));
        Assert.Equal(0f, c.curve.Evaluate(1f));
        Assert.True(c.curve.Evaluate(0.4f) > 0.5f);
    }

    [Theory]
    [InlineData("\"knightPrice\": 10,", "", "\"knightPrice\" is missing")]
    [InlineData("\"knightPrice\": 10,", "\"knightPrice\": 0,", "\"knightPrice\" must be above 0")]
    [InlineData("[5, 0, -1.6]", "[5, 0, 3]", "must lie off the board")]
    [InlineData("[\"Priest\", \"Tank\", \"Ranged\"]", "[\"Priest\", \"Knight\"]", "\"Knight\" is not a hero class")]
    [InlineData("[\"Priest\", \"Tank\", \"Ranged\"]", "[]", "at least one class")]
    [InlineData("{ \"heroClass\": \"Priest\" }, { \"heroClass\": \"Tank\" }", "{ \"heroClass\": \"Tank\" }, { \"heroClass\": \"Priest\" }", "[0] must describe a Priest box")]
    [InlineData("\"times\": [0, 0.5, 1]", "\"times\": [0, 0.5, 0.5]", "key times must rise strictly")]
    [InlineData("\"duration\": 0.8", "\"duration\": 0", "\"jump.duration\" must be above 0")]
    [InlineData("\"values\": [0, 1, 0]", "\"values\": [0, 1]", "one value per key")]
    public void A_bad_file_names_itself_and_what_is_wrong(string replace, string with, string message)
    {
        // Replace returns the text unchanged when it finds no match, so a stale fragment would
        // otherwise show up as a puzzling missing exception.
        Assert.Contains(replace, Good);
        // The path is just a label here, as the text is passed in directly; the message must start
        // with it.
        var e = Assert.Throws<InvalidDataException>(() => BoxContent.Parse(Good.Replace(replace, with), "content/boxes.json"));
        Assert.StartsWith("content/boxes.json: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_jump_curve_is_smooth_between_keys_and_flat_beyond_them()
    {
        var curve = new BoxJumpCurve([0f, 0.5f, 1f], [0f, 1f, 0f]);
        Assert.Equal(1f, curve.Evaluate(0.5f));
        // Both times lie 0.25 from the peak, so a symmetric curve gives equal heights, compared to
        // 5 decimals.
        Assert.Equal(curve.Evaluate(0.25f), curve.Evaluate(0.75f), 5);
        // A quarter of the way in, the curve must be at least half up and must not overshoot the
        // peak of 1.
        Assert.InRange(curve.Evaluate(0.25f), 0.5f, 1f);
        // Outside the keys the nearest end key's value holds, which is 0 on both sides.
        Assert.Equal(0f, curve.Evaluate(-1f));
        Assert.Equal(0f, curve.Evaluate(1.2f));
    }
}
