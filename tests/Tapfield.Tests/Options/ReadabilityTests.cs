using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Ads.House;
using Tapfield.Platform.UI;
using Tapfield.Scene;
using Tapfield.Screens;
using Tapfield.Tests.Support;
using Xunit.Abstractions;

namespace Tapfield.Tests.Options;

/// <summary>
/// Every text the player meets is at least as big as the start screen's rule line and stands out
/// from what is behind it by the contrast ratio of common readability guidance (4.5:1).
/// </summary>
public class ReadabilityTests(ITestOutputHelper output)
{
    /// <summary>The start screen's rule line: 25 pixels high at the smallest window (540 x 960).</summary>
    public const float RuleLineSize = 50;

    public const double MinContrast = 4.5;

    // The dark edge the painter draws round an outlined text.
    private static readonly Color Outline = new(20 / 255f, 20 / 255f, 28 / 255f);

    /// <summary>Relative luminance of a colour, as the readability guidance defines it.</summary>
    private static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }

    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static Color Over(Color top, Color under) => new(
        top.r * top.a + under.r * (1 - top.a), top.g * top.a + under.g * (1 - top.a), top.b * top.a + under.b * (1 - top.a));

    /// <summary>
    /// The worst contrast a text can have: against its outline if it has one, else against the
    /// panels drawn before it under its middle, composed over the brightest and the darkest scene
    /// where they let it through.
    /// </summary>
    private static double WorstContrast(Text t)
    {
        if (t.outline) return Contrast(Over(t.color, Outline), Outline);
        var root = t.gameObject;
        while (root.Parent is not null) root = root.Parent;
        var centre = t.rectTransform.WorldRect.center;
        var panels = new List<Color>();
        Behind(root, t.gameObject, centre, panels);
        double worst = double.MaxValue;
        foreach (var scene in new[] { Color.white, Color.black })
        {
            var back = scene;
            foreach (var panel in panels) back = Over(panel, back);
            worst = Math.Min(worst, Contrast(Over(t.color, back), back));
        }
        return worst;
    }

    private static string Describe(Text t)
    {
        var root = t.gameObject;
        while (root.Parent is not null) root = root.Parent;
        var panels = new List<Color>();
        Behind(root, t.gameObject, t.rectTransform.WorldRect.center, panels);
        return string.Join(" ", panels.Select(c => $"({c.r:0.00},{c.g:0.00},{c.b:0.00},{c.a:0.00})"));
    }

    // Walks the tree in drawing order up to the text; true once it is reached.
    private static bool Behind(SceneObject node, SceneObject text, System.Numerics.Vector2 at, List<Color> panels)
    {
        if (ReferenceEquals(node, text)) return true;
        // A hidden screen still counts on the way to the text (it shows with it); a hidden sibling does not.
        if (!node.activeSelf && !IsAncestorOf(node, text)) return false;
        if (node.GetComponent<Image>() is { } img && Covers(img) && img.rectTransform.WorldRect.Contains(at)) panels.Add(img.color);
        foreach (var child in node.transform.Children)
            if (Behind(child.gameObject, text, at, panels)) return true;
        return false;
    }

    private static bool IsAncestorOf(SceneObject node, SceneObject text)
    {
        for (var o = text.Parent; o is not null; o = o.Parent)
            if (ReferenceEquals(o, node)) return true;
        return false;
    }

    // Shapes that fill their rectangle (or nearly), not rings, marks or icons.
    private static bool Covers(Image img) =>
        img.type == ImageType.Simple && img.sprite?.Shape is null or SpriteShape.Rect or SpriteShape.RoundedRect or SpriteShape.Circle;

    [Fact]
    public void The_colour_pairs_of_the_guidance_measure_as_it_says()
    {
        Assert.Equal(21, Contrast(Color.white, Color.black), 1);
        Assert.Equal(4.5, Contrast(Color.FromHex(0x767676), Color.white), 1);
    }

    /// <summary>Every text of the screens, the menu, the six levels' HUDs and the house adverts, as they are built.</summary>
    private static IEnumerable<(string Where, Text Text)> AllTexts()
    {
        using var g = new TestGame(scripted: false, options: o => o with { NoAds = false });
        g.UntilStartScreen();
        foreach (var t in g.World.FindAll<Text>()) yield return ("scene " + t.gameObject.Path, t);
        foreach (var t in g.Host.Session.MenuWorld.FindAll<Text>()) yield return ("menu " + t.gameObject.Path, t);
        // Every advert the house shows: each creative as an interstitial and as a rewarded video.
        var host = g.World.CreateObject("AdvertsUnderTest");
        foreach (var creative in HouseAdCreative.Catalogue(LevelCountdown.TimeLimitSeconds))
            foreach (var kind in new[] { HouseAdKind.Interstitial, HouseAdKind.Rewarded })
            {
                HouseAdFullScreen.Show(g.World, host, kind, creative, 100, 3f, 15f);
            }
        foreach (var t in host.GetComponentsInChildren<Text>(includeInactive: true)) yield return ("advert " + t.gameObject.Path, t);
        foreach (var template in LevelTemplates.All())
        {
            var level = g.World.Build(() => template.Build(g.World));
            foreach (var t in level.GetComponentsInChildren<Text>(includeInactive: true)) yield return ($"{template.Name} {t.gameObject.Path}", t);
        }
    }

    [Fact]
    public void Every_text_is_as_big_as_the_rule_line_and_reads_against_what_is_behind_it()
    {
        var small = new List<string>();
        var faint = new List<string>();
        foreach (var (where, t) in AllTexts())
        {
            double contrast = WorstContrast(t);
            output.WriteLine($"{where}: {t.fontSize} px, contrast {contrast:0.0}:1 ('{t.text.Replace('\n', ' ')}') {Describe(t)}");
            if (t.fontSize < RuleLineSize) small.Add($"{where} ({t.fontSize})");
            if (contrast < MinContrast) faint.Add($"{where} ({contrast:0.0}:1)");
        }
        Assert.True(small.Count == 0, "smaller than the rule line: " + string.Join(", ", small));
        Assert.True(faint.Count == 0, "too faint: " + string.Join(", ", faint));
    }
}
