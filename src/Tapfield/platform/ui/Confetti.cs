using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.UI;

/// <summary>
/// A short shower of paper pieces over a screen each time it is shown: they fall and flutter for a
/// few seconds, then go. The pattern is fixed (no draws from the game's seeded random source, so a
/// replay stays exact).
/// </summary>
public sealed class Confetti : Component
{
    public const float Duration = 3.2f;

    /// <summary>The pieces; their room to remember where they rest is made here, as the screen is built.</summary>
    public RectTransform[] pieces
    {
        get;
        set
        {
            field = value;
            from = new Vector2[value.Length];
            size = new Vector2[value.Length];
        }
    } = [];

    /// <summary>While this holds (something covers the screen), the shower waits to start.</summary>
    public Func<bool>? holdWhile;

    /// <summary>When this holds as the screen shows (the player wants less motion), there is no shower.</summary>
    public Func<bool>? skipWhen;

    private Vector2[] from = [];
    private Vector2[] size = [];
    private float time;

    protected override void Awake()
    {
        for (int i = 0; i < pieces.Length; i++)
        {
            from[i] = pieces[i].anchoredPosition;
            size[i] = pieces[i].sizeDelta;
        }
    }

    protected override void OnEnable()
    {
        bool skip = skipWhen?.Invoke() ?? false;
        time = skip ? Duration + 1 : 0;
        foreach (var p in pieces) p.gameObject.SetActive(!skip);
    }

    protected override void Update()
    {
        if (time > Duration) return;
        bool held = holdWhile?.Invoke() ?? false;
        if (held && time == 0) return;
        time += Time.deltaTime;
        bool over = time > Duration;
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            if (over)
            {
                p.gameObject.SetActive(false);
                continue;
            }
            // Each piece its own fall speed, sway and spin, from its index alone.
            float fall = 520f + 37f * (i % 7);
            float phase = i * 1.7f;
            float sway = 40f + 9f * (i % 5);
            p.anchoredPosition = from[i] + new Vector2(sway * MathF.Sin(2.3f * time + phase), fall * time);
            p.sizeDelta = new Vector2(size[i].X * (0.25f + 0.75f * MathF.Abs(MathF.Cos(5f * time + phase))), size[i].Y);
        }
    }
}
