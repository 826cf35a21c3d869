/*
 * Fixes the script language by example: ParseLine turns one line and its number into an action or
 * a ScriptParseException, and Parse does this for a whole text, skipping blank and comment lines.
 * Positions must lie on a screen of 1080 by 1920.
 */
using System.Numerics;
using Kestrin.Desktop.Scripting;
using Kestrin.Engine.Input;

namespace Kestrin.Desktop.Tests.Scripting;

public class ScriptParserTests
{
    /// <summary>
    /// Commands and key names ignore case, outer spaces are dropped, and a tab separates as a space
    /// does. wait 0 is valid, and y = 1920 is still on the screen.
    /// </summary>
    [Theory]
    [InlineData("wait 30", ScriptCommand.Wait)]
    [InlineData("  WAIT 0  ", ScriptCommand.Wait)]
    [InlineData("press 540 960", ScriptCommand.Press)]
    [InlineData("press 0 1920", ScriptCommand.Press)]
    [InlineData("press 12.5\t100.25", ScriptCommand.Press)]
    [InlineData("release", ScriptCommand.Release)]
    [InlineData("click StartButton", ScriptCommand.Click)]
    [InlineData("key Escape", ScriptCommand.Key)]
    [InlineData("key escape", ScriptCommand.Key)]
    [InlineData("type hello world", ScriptCommand.Type)]
    [InlineData("screenshot out/shot.png", ScriptCommand.Screenshot)]
    [InlineData("quit", ScriptCommand.Quit)]
    public void Good_lines_parse(string line, ScriptCommand command)
    {
        var a = ScriptParser.ParseLine(line, 7);
        Assert.Equal(command, a.Command);
        Assert.Equal(7, a.Line);
    }

    [Fact]
    public void Arguments_are_kept()
    {
        Assert.Equal(30, ScriptParser.ParseLine("wait 30", 1).Frames);
        Assert.Equal(new Vector2(12.5f, 100.25f), ScriptParser.ParseLine("press 12.5 100.25", 1).Position);
        Assert.Equal(KeyCode.Escape, ScriptParser.ParseLine("key escape", 1).Key);
        // Text arguments run to the end of the line, so names and paths may hold spaces.
        Assert.Equal("Button (1)", ScriptParser.ParseLine("click Button (1)", 1).Text);
        Assert.Equal("hello world", ScriptParser.ParseLine("type hello world", 1).Text);
        Assert.Equal("my shots/a.png", ScriptParser.ParseLine("screenshot my shots/a.png", 1).Text);
    }

    /// <summary>
    /// NaN has its own case because float parsing accepts it and range comparisons with it are
    /// false. key 1 is refused although Enum.TryParse takes numbers as values.
    /// </summary>
    [Theory]
    [InlineData("wait", "wait FRAMES")]
    [InlineData("wait -1", "whole number")]
    [InlineData("wait 1.5", "whole number")]
    [InlineData("wait 10 20", "wait FRAMES")]
    [InlineData("press 10", "press X Y")]
    [InlineData("press x 10", "numbers for X")]
    [InlineData("press 10 NaN", "numbers for Y")]
    [InlineData("press 1081 10", "off the screen")]
    [InlineData("press 10 -1", "off the screen")]
    [InlineData("release now", "release")]
    [InlineData("click", "click OBJECTNAME")]
    [InlineData("key", "key NAME")]
    [InlineData("key Spacebar", "unknown key 'Spacebar'")]
    [InlineData("key None", "unknown key")]
    [InlineData("key 1", "unknown key")]
    [InlineData("type", "type TEXT")]
    [InlineData("screenshot", "screenshot PATH")]
    [InlineData("screenshot shot.jpg", "must end in .png")]
    [InlineData("quit now", "quit")]
    [InlineData("jump 3", "unknown action 'jump'")]
    public void Bad_lines_say_what_is_wrong_and_where(string line, string fragment)
    {
        // 12 is passed in, not counted, and must come back both in Line and in the message.
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.ParseLine(line, 12));
        Assert.Equal(12, e.Line);
        Assert.StartsWith("line 12: ", e.Message);
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void Blank_lines_and_comments_are_skipped_and_line_numbers_stay_true()
    {
        var script = "# warm up\n\nwait 5\r\n   # indented comment\npress 100 200\nrelease\n";
        var actions = ScriptParser.Parse(script);
        Assert.Equal(new[] { ScriptCommand.Wait, ScriptCommand.Press, ScriptCommand.Release }, actions.Select(a => a.Command));
        Assert.Equal(new[] { 3, 5, 6 }, actions.Select(a => a.Line));
    }

    [Fact]
    public void The_first_bad_line_stops_the_parse()
    {
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse("wait 1\nwait 2\nwiat 3\nbogus"));
        Assert.Equal(3, e.Line);
    }
}
