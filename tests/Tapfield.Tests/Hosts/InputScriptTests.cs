/*
 * Feeds script text straight to InputScript.Parse, with no game running, and checks the events or
 * the error that come back. Good scripts are checked for their fields and for their order by
 * frame. Bad ones must throw a FormatException that starts with the source name and line number,
 * and that quotes the text with control characters escaped and its length cut.
 */
using System.Numerics;
using Tapfield.Platform.Hosts.Session;

namespace Tapfield.Tests.Hosts;

public class InputScriptTests
{
    [Fact]
    public void Every_form_of_line_parses_and_events_are_ordered_by_frame()
    {
        // The click at frame 3 is written after frames 10 and 12, so it must move to the front.
        // The indexes below are places in the sorted list: events[0] is that click and events[1]
        // the press at frame 10.
        var events = InputScript.Parse("""
            # a comment line
            10 down 540 960   # trailing comment
            12 move @btnTap
            3 click btnTap
            14 up 1.5 2.5
            20 key Space down
            21 key Left up
            30 focus off
            31 focus on
            32 dt 0.0171
            """);
        Assert.Equal([3, 10, 12, 14, 20, 21, 30, 31, 32], events.Select(e => e.Frame));
        Assert.Equal(ScriptAction.Click, events[0].Action);
        Assert.Equal("btnTap", events[0].Target);
        Assert.Equal(new Vector2(540, 960), events[1].Point);
        Assert.Equal("btnTap", events[2].Target);
        Assert.Equal(ScriptAction.KeyDown, events[4].Action);
        Assert.Equal("Left", events[5].Key);
        Assert.Equal([ScriptAction.FocusLost, ScriptAction.FocusBack, ScriptAction.Step], events.Skip(6).Select(e => e.Action));
        Assert.Equal(0.0171, events[8].Seconds);
    }

    [Theory]
    [InlineData("down 1 2", 1)]
    [InlineData("0 down 1 2", 1)]
    [InlineData("5 jump 1 2", 1)]
    [InlineData("5 down 1", 1)]
    [InlineData("5 down x y", 1)]
    [InlineData("5 down NaN 2", 1)]
    [InlineData("# ok\n5 click", 2)]
    [InlineData("5 key Space sideways", 1)]
    [InlineData("5 focus", 1)]
    [InlineData("5 focus away", 1)]
    [InlineData("5 dt", 1)]
    [InlineData("5 dt -0.01", 1)]
    [InlineData("5 dt 1.5", 1)]
    [InlineData("5 dt Infinity", 1)]
    [InlineData("5 shot", 1)]
    [InlineData("5 shot ../escape", 1)]
    [InlineData("5 shot a/b", 1)]
    [InlineData("5 shot a.png", 1)]
    [InlineData("5 shot two words", 1)]
    public void A_bad_line_is_rejected_with_its_line_number(string text, int line)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "s.txt"));
        Assert.StartsWith($"s.txt:{line}:", e.Message);
    }

    [Theory]
    [InlineData("5 \u001b]0;owned\u0007 1 2", "\\u001b]0;owned\\u0007")]          // an unknown action that is an escape sequence
    [InlineData("5 down \u001b[2J 2", "\\u001b[2J")]                         // one inside the quoted line
    [InlineData("5 click a\rb c", "a\\rb")]                                 // a carriage return that would overwrite the line
    public void A_bad_line_is_quoted_with_its_control_characters_escaped(string text, string shown)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "s.txt"));
        // Covers the whole message, so a line break or tab in the wording around the quote would
        // fail as well.
        Assert.DoesNotContain(e.Message, c => char.IsControl(c));
        Assert.Contains(shown, e.Message);
    }

    [Fact]
    public void A_huge_malformed_line_is_quoted_only_in_part()
    {
        // Twenty mebibytes in a single word. The message may run to 1000 characters at most and
        // must say that more were left out.
        string line = "5 " + new string('x', 20 * 1024 * 1024) + " 1 2";

        var e = Assert.Throws<FormatException>(() => InputScript.Parse(line, "s.txt"));

        Assert.StartsWith("s.txt:1:", e.Message);
        Assert.InRange(e.Message.Length, 1, 1000);
        Assert.Contains("more characters", e.Message);
    }

    [Fact]
    public void A_shot_keeps_its_name_and_its_place_in_the_frame_order()
    {
        // Two events share frame 20 and must stay in the order written, click before shot, so the
        // sort has to be stable. The shot at frame 10 comes last in the text and moves to the
        // front.
        var events = InputScript.Parse("20 click btnTap\n20 shot after-tap_2\n10 shot Start\n");
        Assert.Equal([(10, ScriptAction.Shot, "Start"), (20, ScriptAction.Click, "btnTap"), (20, ScriptAction.Shot, "after-tap_2")],
            events.Select(static e => (e.Frame, e.Action, e.Target!)));
    }
}
