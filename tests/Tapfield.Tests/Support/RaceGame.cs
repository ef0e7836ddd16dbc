using System.Numerics;
using Tapfield.Levels.Race;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;

namespace Tapfield.Tests.Support;

/// <summary>The race level behind the start screen, with handles on its parts and a finger to drive it.</summary>
public sealed class RaceGame : IDisposable
{
    public RaceGame()
    {
        Game = new TestGame(savedLevel: 0);
        Game.UntilStartScreen();
    }

    public TestGame Game { get; }
    public World World => Game.World;
    public SceneObject Level => Game.Hub.listLevelObject[0];
    public RacePlayer Player => Level.GetComponentInChildren<RacePlayer>()!;
    public Watcher Watcher => Level.GetComponentInChildren<Watcher>()!;
    public List<RaceRunner> Runners => Level.GetComponentsInChildren<RaceRunner>(includeInactive: true);
    public RaceRunner Runner(int id) => Runners.Single(r => r.id == id);
    public Animator PlayerAnim => Player.anim!;

    /// <summary>Taps the start screen; the watcher's cycle starts in the frame of the release.</summary>
    public void Tap() => Game.Click("btnTap");

    public void Step(int frames = 1) => Game.Step(frames);

    public void Seconds(double s) => Game.Step((int)Math.Round(s * 60));

    public void Press(Vector2? at = null) => World.Input.QueueDown(at ?? new Vector2(540, 1200));

    public void Move(Vector2 to) => World.Input.QueueMove(to);

    public void Release(Vector2? at = null) => World.Input.QueueUp(at ?? World.Input.mousePosition);

    /// <summary>Steps until the watcher faces the field (or her back turns, with <paramref name="facing"/> false).</summary>
    public int UntilWatcher(bool facing, int maxFrames = 600)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            Step();
            if (Watcher.isBack != facing) return i;
        }
        throw new TimeoutException("The watcher did not turn.");
    }

    public void Dispose() => Game.Dispose();
}
