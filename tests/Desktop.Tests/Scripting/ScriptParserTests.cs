/*
 * Pins how script text becomes numbered lines of a name and arguments, and how bad quoting is
 * refused. Each test hands text straight to ScriptParser.Parse, so no engine or runner is
 * involved. Good lines are checked one at a time, then a short script shows which lines are kept,
 * and the last cases check the exception's line and message.
 */
using CamberCity.Desktop.Scripting;

namespace CamberCity.Desktop.Tests.Scripting;

public class ScriptParserTests
{
    /// <summary>
    /// KEY comes back as "key" while Down and W keep their capitals: only the name is lowercased.
    /// The \r case stands for a file with Windows line endings.
    /// </summary>
    [Theory]
    [InlineData("wait 2.5", "wait", new[] { "2.5" })]
    [InlineData("  click   \"Buy car\"  ", "click", new[] { "Buy car" })]
    [InlineData("expect-text \"2,000\" # the balance", "expect-text", new[] { "2,000" })]
    [InlineData("expect-text \"# not a comment\"", "expect-text", new[] { "# not a comment" })]
    [InlineData("expect-text \"say \\\"hi\\\" \\\\ there\"", "expect-text", new[] { "say \"hi\" \\ there" })]
    [InlineData("click \"\"", "click", new[] { "" })]
    [InlineData("KEY Down W", "key", new[] { "Down", "W" })]
    [InlineData("mouse drag 10 20 30 40 0.5\r", "mouse", new[] { "drag", "10", "20", "30", "40", "0.5" })]
    public void Line_IsSplitIntoNameAndArguments(string text, string name, string[] args)
    {
        var line = Assert.Single(ScriptParser.Parse(text));
        Assert.Equal(name, line.Name);
        Assert.Equal(args, line.Args);
    }

    [Fact]
    public void CommentsAndBlankLines_AreSkipped_AndLineNumbersKept()
    {
        // Skipped lines still count, from 1: the comment is 1 and the blank 2, so wait is 3 and
        // quit 5.
        var lines = ScriptParser.Parse("# setup\n\nwait 1\n   # indented comment\nquit\n");
        Assert.Equal([3, 5], lines.Select(l => l.Number));
        Assert.Equal(["wait", "quit"], lines.Select(l => l.Name));
    }

    [Theory]
    [InlineData("wait 1\nclick \"Buy", 2, "quote is not closed")]
    [InlineData("click ab\"c\"", 1, "quote in the middle")]
    [InlineData("\n\nclick \"a\"b", 3, "closing quote must be followed by a space")]
    public void MalformedQuotes_NameTheLine(string text, int line, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(text));
        Assert.Equal(line, e.Line);
        Assert.Contains(reason, e.Message);
        Assert.StartsWith($"script line {line}: ", e.Message);
    }
}
