/*
 * Plays the candy level through TestGame, holding the pointer on the candy and reading the carving
 * clip, progress bar, sound and win state. CandyGame brings each test to the start screen; a test
 * then calls Tap to start the level and Down and Up to carve. The clip's time is the progress
 * itself, so tests can read it or set it directly.
 */
using System.Numerics;
using Tapfield.Levels.Candy;
using Tapfield.Platform.Hosts.Session;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Levels;

public class CandyTests
{
    private sealed class CandyGame : IDisposable
    {
        public CandyGame(int seed = 1)
        {
            Game = new TestGame(savedLevel: 1, seed: seed);
            Game.UntilStartScreen();
        }

        public TestGame Game { get; }
        public Candy Candy => Game.Hub.listLevelObject[0].GetComponentsInChildren<Candy>().Single();
        /// <summary>
        /// Looked up by shape, since each candy type carves with its own clip.
        /// </summary>
        public Tapfield.Platform.Animation.AnimationState Clip => Candy.anim![ClipOf(Candy)];
        public Vector2 OnCandy => ScriptPlayer.Locate(Game.World, "Candy")!.Value;
        public bool CarvingSound => Game.Hub.sounds!.sound2!.isPlaying && Game.Hub.sounds.sound2.clip == Game.Hub.sounds.carving;

        public void Tap() => Game.Click("btnTap");
        /// <summary>
        /// Input is only queued, so a frame has to run before the game can react to it.
        /// </summary>
        public void Down(Vector2 at) { Game.World.Input.QueueDown(at); Game.Step(); }
        /// <summary>
        /// Lifts wherever the pointer is now, which after a drag is not where it went down.
        /// </summary>
        public void Up() { Game.World.Input.QueueUp(Game.World.Input.mousePosition); Game.Step(); }
        public void Dispose() => Game.Dispose();

        public static string ClipOf(Candy c) => c switch
        {
            CircleCandy => "KimTron",
            TriangleCandy => "KimTamGiac",
            StarCandy => "KimNgoiSao",
            _ => "KimO",
        };
    }

    [Fact]
    public void Exactly_99_percent_does_not_win_and_the_next_held_frame_past_it_does()
    {
        using var c = new CandyGame();
        c.Tap();
        c.Down(c.OnCandy);
        c.Clip.normalizedTime = 0.99f;
        // With the speed at zero the clip stays at exactly 0.99 through the held frame, which
        // shows that the win needs more than 0.99.
        c.Clip.speed = 0;
        c.Game.Step();
        Assert.True(c.Game.Hub.isTap);
        Assert.Equal(0.99f, c.Candy.slider!.value, 4);

        c.Clip.speed = 1;
        c.Game.Step(2);
        Assert.False(c.Game.Hub.isTap);
        Assert.Equal(1f, c.Candy.slider.value);
        Assert.True(c.Candy.animTor!.enabled);
        Assert.False(c.CarvingSound);

        // Lifting now changes nothing: the clip plays on to its end and the crumbs stay.
        c.Up();
        c.Game.Step(30);
        Assert.Equal(1f, c.Clip.normalizedTime);
        Assert.Equal(1f, c.Clip.speed);
        // The win screen and the saved level, 1 to 2, may come up to two seconds after the win is
        // decided.
        c.Game.Step(90);
        Assert.True(c.Game.Hub.winScreen!.gameObject.activeSelf);
        Assert.Equal(2, c.Game.SavedLevel);
    }

    [Fact]
    public void Only_held_time_on_the_candy_carves_and_dragging_off_still_counts()
    {
        using var c = new CandyGame();
        c.Game.Hub.startScreen!.Hide(); // the candy in full view, but the level not yet running
        c.Down(c.OnCandy);
        c.Game.Step(30);
        c.Up();
        Assert.Equal(0f, c.Clip.time);
        Assert.False(c.Candy.needle!.activeSelf);

        c.Game.Hub.startScreen.Show();
        c.Tap();
        // A press that begins off the candy carves nothing, while one that begins on it keeps
        // carving after sliding away.
        c.Down(new Vector2(60, 1800)); // off the candy
        c.Game.Step(30);
        c.Up();
        Assert.Equal(0f, c.Clip.time);

        c.Down(c.OnCandy);
        Assert.True(c.CarvingSound);
        c.Game.World.Input.QueueMove(new Vector2(60, 1800)); // slides off but stays down
        c.Game.Step(60);
        c.Up();
        Assert.False(c.CarvingSound);
        // About sixty held frames at 60 a second make one second of carving; the margin covers the
        // press and release frames.
        Assert.InRange(c.Clip.time, 0.95f, 1.05f);
        float kept = c.Clip.time;
        c.Game.Step(60);
        Assert.Equal(kept, c.Clip.time);
        // The bar shows the progress read in the last held frame, a frame behind the clip at most.
        Assert.InRange(c.Clip.normalizedTime - c.Candy.slider!.value, 0f, 1f / 60 / c.Clip.length + 1e-4f);

        c.Down(c.OnCandy);
        Assert.True(c.CarvingSound);
        c.Up();
        Assert.False(c.CarvingSound);
    }

    [Fact]
    public void Every_shape_comes_up_for_some_seed()
    {
        var seen = new HashSet<string>();
        // Stops early once four shapes are seen; forty seeds is only the ceiling.
        for (int seed = 1; seed <= 40 && seen.Count < 4; seed++)
        {
            using var c = new CandyGame(seed);
            seen.Add(c.Candy.gameObject.name);
        }
        Assert.Equal(["CaiO", "KeoNgoiSao", "KeoTamGiac", "KeoTron"], seen.Order());
    }
}
