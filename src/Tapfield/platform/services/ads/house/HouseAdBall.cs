using System.Numerics;
using Tapfield.Platform.UI;

namespace Tapfield.Platform.Services.Ads.House;

/// <summary>
/// One bouncing shape of the rewarded "video", placed as a pure function of play time so every frame
/// moves it and a replay moves it the same way.
/// </summary>
internal sealed class HouseAdBall(RectTransform body, RectTransform shadow, float radius, float startX, float speed,
    float bounceSeconds, float phase, float height)
{
    public const float GroundY = 800f;

    public void Place(float t, float width)
    {
        float span = Math.Max(1f, width - 2 * radius);
        // A triangle wave keeps the ball between the walls, turning back at each.
        float run = Math.Abs(startX + speed * t) % (2 * span);
        float x = radius + (run <= span ? run : 2 * span - run);
        float lift = MathF.Abs(MathF.Sin(MathF.PI * (t / bounceSeconds + phase)));
        float y = GroundY - radius - lift * height;
        body.anchoredPosition = new Vector2(x, y);
        // The shadow shrinks as the ball rises, so the bounce reads as height.
        float s = 1f - 0.55f * lift;
        shadow.anchoredPosition = new Vector2(x, GroundY + 6);
        shadow.sizeDelta = new Vector2(radius * 1.9f * s, radius * 0.42f * s);
    }
}
