/*
 * Checks that Heading.ClampYaw treats a yaw above 180 as negative before limiting it, so that 350
 * within ±20 becomes -10 and not 20, and 200 within the duel's limit becomes -50, being -160 when
 * signed.
 */
using System.Numerics;
using Tapfield.Levels;
using Tapfield.Levels.Duel;
using Tapfield.Platform.Core;

namespace Tapfield.Tests.Levels;

public class HeadingTests
{
    // The race steers within the template's own bounds (here ±20), the duel within its heading limit.
    [Theory]
    [InlineData(350f, -20f, 20f, -10f)]
    [InlineData(300f, -20f, 20f, -20f)]
    [InlineData(15f, -20f, 20f, 15f)]
    [InlineData(40f, -20f, 20f, 20f)]
    [InlineData(200f, -DuelWalker.HeadingLimit, DuelWalker.HeadingLimit, -50f)]
    [InlineData(30f, -DuelWalker.HeadingLimit, DuelWalker.HeadingLimit, 30f)]
    [InlineData(300f, -DuelWalker.HeadingLimit, DuelWalker.HeadingLimit, -50f)]
    [InlineData(330f, -DuelWalker.HeadingLimit, DuelWalker.HeadingLimit, -30f)]
    [InlineData(100f, -DuelWalker.HeadingLimit, DuelWalker.HeadingLimit, 50f)]
    [InlineData(0f, -DuelWalker.HeadingLimit, DuelWalker.HeadingLimit, 0f)]
    public void The_yaw_is_read_as_signed_and_held_within_its_bounds(float yaw, float min, float max, float kept)
    {
        var figure = new World().CreateObject("figure").transform;
        figure.eulerAngles = new Vector3(0, yaw, 0);
        Heading.ClampYaw(figure, min, max);
        float now = figure.eulerAngles.Y;
        // A negative heading may be read back as its positive equal, such as 350 for -10, so it is
        // made signed again before the comparison to three decimals.
        Assert.Equal(kept, now > 180 ? now - 360 : now, 3);
    }
}
