using System.Numerics;
using Tapfield.Platform.Hosts.Window;

namespace Tapfield.Tests.Hosts;

/// <summary>What the window system delivers between frames, handed to the frames without losing a press.</summary>
public class InputBacklogTests
{
    // B: the left mouse button, L and R: two keys, M: a move; + down, - up. Frames are split by '|'.
    private static WindowInputEvent Parse(string token, int i) => token[0] switch
    {
        'M' => new WindowInputEvent(WindowInputKind.Move, 0, false, new Vector2(i, i)),
        'B' => new WindowInputEvent(WindowInputKind.Button, 0, token[1] == '+', Vector2.Zero),
        'L' => new WindowInputEvent(WindowInputKind.Key, 263, token[1] == '+', Vector2.Zero),
        _ => new WindowInputEvent(WindowInputKind.Key, 262, token[1] == '+', Vector2.Zero),
    };

    private static string Show(WindowInputEvent e) => e.Kind switch
    {
        WindowInputKind.Move => $"M{e.Position.X}",
        WindowInputKind.Button => e.Down ? "B+" : "B-",
        _ => (e.Code == 263 ? "L" : "R") + (e.Down ? "+" : "-"),
    };

    private static void Add(InputBacklog backlog, string events)
    {
        var tokens = events.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < tokens.Length; i++) backlog.Add(Parse(tokens[i], i));
    }

    private static string Frames(InputBacklog backlog, int count)
    {
        var frames = new List<string>();
        var frame = new List<WindowInputEvent>();
        for (int f = 0; f < count; f++)
        {
            frame.Clear();
            backlog.TakeFrame(frame);
            frames.Add(string.Join(" ", frame.Select(Show)));
        }
        return string.Join(" | ", frames).TrimEnd(' ', '|');
    }

    [Theory]
    // A tap between two frames goes down in one and up in the next, as a script's click.
    [InlineData("B+ B-", "B+ | B-")]
    [InlineData("B+ B- B+ B-", "B+ | B- | B+ | B-")]
    // Other controls share a frame; the order the system gave is kept, so what follows a waiting change waits too.
    [InlineData("B+ L+ L- B-", "B+ L+ | L- B-")]
    [InlineData("L+ L- B+ B-", "L+ | L- B+ | B-")]
    [InlineData("L+ R+ R- L-", "L+ R+ | R- L-")]
    // Moves in a row are one move; a press keeps its place among them.
    [InlineData("M M B+ M M B- M", "M1 B+ M4 | B- M6")]
    [InlineData("B- B+", "B- | B+")]
    [InlineData("", "")]
    public void Presses_and_releases_come_one_change_of_a_control_a_frame_in_order(string delivered, string frames)
    {
        var backlog = new InputBacklog();
        Add(backlog, delivered);
        Assert.Equal(frames, Frames(backlog, 6));
        Assert.Equal(0, backlog.Count);
    }

    [Theory]
    // Pressed and released while away: gone. Held before, released while away: the release waits for the return.
    [InlineData("B+", "B- L+ L- M", "M3 B-")]
    [InlineData("B+", "B- B+", "")]
    [InlineData("", "B+ B- L+", "")]
    [InlineData("L+", "M B+ L-", "M0 L-")]
    public void While_the_game_is_away_presses_are_dropped_and_releases_of_what_it_holds_kept(string before, string away, string back)
    {
        var backlog = new InputBacklog();
        Add(backlog, before);
        Frames(backlog, 1);
        Add(backlog, away);
        backlog.DropWhileAway();
        backlog.DropWhileAway();
        Assert.Equal(back, Frames(backlog, 1));
    }

    [Fact]
    public void A_flood_past_its_capacity_is_counted_not_kept()
    {
        var backlog = new InputBacklog();
        for (int i = 0; i < InputBacklog.Capacity + 5; i++) backlog.Add(new WindowInputEvent(WindowInputKind.Move, 0, false, Vector2.Zero));
        Assert.Equal((InputBacklog.Capacity, 5), (backlog.Count, backlog.Dropped));
    }
}
