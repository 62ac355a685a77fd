/*
 * Pins how markup text becomes a flat list of runs, how a label exposes that list, and how colour
 * text is read. The parsing tests flatten the runs into one short string through Describe, so a
 * single equality covers run boundaries, colour, boldness and icons. The label tests attach a
 * TextLabel to an object in a fresh world and read it back after each write. The colour tests call
 * Color.TryParse alone.
 */
using System.Numerics;
using System.Text;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

public class RichTextTests
{
    /// <summary>Runs as a short string: "{text}" plain, "{text:#RRGGBBAA}" coloured, "[sN]" an icon, "*" before a bold run.</summary>
    private static string Describe(IEnumerable<TextRun> runs)
    {
        var sb = new StringBuilder();
        foreach (var r in runs)
        {
            // Nothing joins neighbouring runs, so a wrongly split "{a}{b}" stays distinct from a
            // single "{ab}".
            if (r.Bold) sb.Append('*');
            if (r.IsSprite) sb.Append("[s").Append(r.SpriteIndex).Append(r.Color is { } sc ? ":" + sc.ToHex() : "").Append(']');
            else sb.Append('{').Append(r.Text).Append(r.Color is { } c ? ":" + c.ToHex() : "").Append('}');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Closing a colour returns to the enclosing one: in the nested row c is red again and d has
    /// none. Three hex digits are doubled (#0F0 is 00FF00), and a missing alpha becomes FF.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("plain", "{plain}")]
    [InlineData("<color=red>a</color>b", "{a:#FF0000FF}{b}")]
    [InlineData("<color=red>a<color=#00FF00>b</color>c</color>d", "{a:#FF0000FF}{b:#00FF00FF}{c:#FF0000FF}{d}")]
    [InlineData("<color=#00FF7F>LOAD</color>", "{LOAD:#00FF7FFF}")]
    [InlineData("<color=#0F0>x</color>", "{x:#00FF00FF}")]
    [InlineData("<color=#FF000080>x</color>", "{x:#FF000080}")]
    [InlineData("<COLOR=\"green\">x</COLOR>", "{x:#00FF00FF}")]
    [InlineData("<color=green>+5 <sprite=0></color>", "{+5 :#00FF00FF}[s0:#00FF00FF]")]
    [InlineData("a<sprite=2>b", "{a}[s2]{b}")]
    [InlineData("<b>bold</b> not", "*{bold}{ not}")]
    [InlineData("<color=red>open to the end", "{open to the end:#FF0000FF}")]
    public void Known_tags_become_runs(string input, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(input)));
    }

    /// <summary>
    /// The whole input must come back as one uncoloured run; literal text split in two would show
    /// as "{..}{..}" and fail.
    /// </summary>
    [Theory]
    [InlineData("<i>a</i>")]                          // unknown tag
    [InlineData("<color=red")]                        // never closed
    [InlineData("a < b > c")]
    [InlineData("</color>stray")]                     // a close with nothing open
    [InlineData("<color=notacolour>x</color>")]       // the open tag is literal, so its close is too
    [InlineData("<sprite=x>")]
    [InlineData("<sprite=-1>")]
    [InlineData("<>")]
    public void Unknown_or_broken_tags_stay_literal_text(string input)
    {
        Assert.Equal("{" + input + "}", Describe(RichText.Parse(input)));
    }

    [Fact]
    public void A_label_parses_once_on_set_and_shows_plain_text()
    {
        var world = NewWorld();
        var label = world.CreateObject("label").AddComponent<TextLabel>();
        label.Text = "<color=yellow>12</color> <sprite=0> gold";
        // The icon counts as one space, which with the spaces on either side of it makes three.
        Assert.Equal("12   gold", label.PlainText);
        // The four runs are the coloured "12", a space, the icon and " gold".
        Assert.Equal(4, label.Runs.Count);
        Assert.False(label.RaycastTarget);
        Assert.Equal("12   gold", RichText.StripTags(label.Text));
    }

    [Fact]
    public void A_label_shows_characters_from_its_own_buffer_and_falls_back_to_parsing_for_tags()
    {
        var world = NewWorld();
        var label = world.CreateObject("label").AddComponent<TextLabel>();
        label.SetText("1.5K");
        Assert.Equal("{1.5K}", Describe(label.Runs));
        Assert.Equal("1.5K", label.Text);

        label.SetText("2");                   // shorter text: the old characters do not show through
        Assert.Equal(("{2}", "2"), (Describe(label.Runs), label.Text));
        label.Text = "<color=red>x</color>";   // a string set later wins …
        Assert.Equal("{x:#FF0000FF}", Describe(label.Runs));
        label.SetText("<b>y</b>");             // … and tags given to SetText are parsed
        Assert.Equal("*{y}", Describe(label.Runs));
        // Empty text gives an empty list, not one run with empty text.
        label.SetText("");
        Assert.Empty(label.Runs);
        Assert.Equal("", label.Text);
    }

    [Theory]
    [InlineData("#00FF7F", 0, 255, 127, 255)]
    [InlineData("#fff", 255, 255, 255, 255)]
    [InlineData("yellow", 255, 235, 4, 255)]
    [InlineData("  Red ", 255, 0, 0, 255)]
    public void Colours_parse_from_names_and_hex(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParse(text, out var c));
        // Channels are floats from 0 to 1, so they are scaled to 255 and rounded before comparing;
        // 127/255 need not scale back to exactly 127.
        var q = new Vector4(c.R, c.G, c.B, c.A) * 255f;
        Assert.Equal(new Vector4(r, g, b, a), new Vector4(MathF.Round(q.X), MathF.Round(q.Y), MathF.Round(q.Z), MathF.Round(q.W)));
    }

    /// <summary>
    /// Five digits match none of the accepted lengths, and G is no hex digit.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GGGGGG")]
    [InlineData("chartreuse-ish")]
    public void Bad_colours_do_not_parse(string text) => Assert.False(Color.TryParse(text, out _));
}
