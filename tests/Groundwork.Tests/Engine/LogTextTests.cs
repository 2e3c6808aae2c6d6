/*
 * Checks that text from outside cannot break the one-line layout of the log. LogTextTests calls
 * LogText.Escape directly for control characters, backslashes, length limits and null, and
 * UnknownSceneLogTests follows a hostile scene name through LoadScene into the log.
 */
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Engine;

public class LogTextTests
{
    [Theory]
    [InlineData("plain name", "plain name")]
    [InlineData("two\nlines", "two\\nlines")]
    [InlineData("cr\rlf", "cr\\rlf")]
    [InlineData("tab\there", "tab\\there")]
    [InlineData("bell\u0007", "bell\\u0007")]
    [InlineData("sep\u2028x", "sep\\u2028x")]
    [InlineData("back\\slash", "back\\\\slash")]
    [InlineData("", "")]
    public void Control_characters_become_visible_escapes(string input, string expected)
    {
        Assert.Equal(expected, LogText.Escape(input));
    }

    [Fact]
    public void Escaped_text_never_holds_a_line_break()
    {
        // Mixes LF, CR and the Unicode next-line character, which can each end a line in some
        // reader.
        string forged = "Game Start\nLevel Complete\r\n\u0085fake";
        string escaped = LogText.Escape(forged);
        Assert.DoesNotContain('\n', escaped);
        Assert.DoesNotContain('\r', escaped);
        Assert.DoesNotContain('\u0085', escaped);
    }

    [Fact]
    public void Long_text_is_cut_and_says_how_much_was_left_out()
    {
        // 100,000 characters minus the 50 kept leaves 99,950 reported; the limit below 100 keeps
        // the notice itself short.
        string escaped = LogText.Escape(new string('x', 100_000), 50);
        Assert.StartsWith(new string('x', 50), escaped);
        Assert.EndsWith("(99950 more characters)", escaped);
        Assert.True(escaped.Length < 100);
    }

    [Fact]
    public void Null_is_empty()
    {
        Assert.Equal("", LogText.Escape(null));
    }
}

public class UnknownSceneLogTests
{
    [Fact]
    public void An_unknown_scene_name_reaches_the_log_escaped_in_one_line()
    {
        using var host = new HeadlessHost(new EngineOptions { EchoLogToConsole = false });
        // Unescaped, the part after the line break would read as a separate success message.
        host.Engine.Scenes.LoadScene("Nope\nScene 'x' loaded\u0007");
        string line = Assert.Single(host.Engine.Log.Lines, l => l.Contains("couldn't be loaded", StringComparison.Ordinal));
        Assert.Contains("Nope\\nScene", line);
        Assert.DoesNotContain(line, c => char.IsControl(c));
    }
}
