/*
 * Collects texts from the running game's scene, from each level template, from the reminder table
 * and from the house adverts, then looks up every character in the set FontLoader reports. Each
 * text travels with the place it came from, so a failure names both. Text from a new kind of
 * source is checked only once EveryText yields it.
 */
using Tapfield.Platform.Core;
using Tapfield.Platform.Render.Painters;
using Tapfield.Platform.Services.Ads.House;
using Tapfield.Platform.UI;
using Tapfield.Scene;
using Tapfield.Screens;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Render;

/// <summary>The font atlas holds only the characters the game draws; a text with any other would show holes.</summary>
public class FontCoverageTests
{
    /// <summary>
    /// A line break needs no glyph, so it is added here to keep multi-line texts from being
    /// reported.
    /// </summary>
    private static readonly HashSet<int> InAtlas = [.. FontLoader.Codepoints(), '\n'];

    private static IEnumerable<(string Where, string Text)> EveryText()
    {
        using (var game = new TestGame())
        {
            game.Step(5);
            foreach (var t in game.World.FindAll<Text>()) yield return ($"scene {t.gameObject.Path}", t.text);
        }
        foreach (var template in LevelTemplates.All())
        {
            yield return ($"{template.Name} rule", template.Rule);
            // A new world per template keeps FindAll from returning another template's texts under
            // this name.
            var world = new World();
            world.Build(() => template.Build(world));
            foreach (var t in world.FindAll<Text>()) yield return ($"{template.Name} {t.gameObject.Path}", t.text);
        }
        foreach (var day in ReminderTable.Create().list_NotificationDays)
            foreach (var time in day.list_Times)
                foreach (var line in time.list_Title.Concat(time.list_StrInfor)) yield return ("reminder", line);
        foreach (var ad in HouseAdCreative.Catalogue(LevelCountdown.TimeLimitSeconds).Append(HouseAdCreative.Welcome).Append(HouseAdCreative.WelcomeBack))
            foreach (var line in new[] { ad.Title, ad.Tagline, ad.Badge, ad.BannerLine }) yield return ("house advert", line);
    }

    [Fact]
    public void Every_text_the_game_draws_is_in_the_font_atlas()
    {
        var texts = EveryText().ToList();
        // Runes are whole code points: U+1F600 takes two chars in a string but is looked up once,
        // as 0x1F600.
        var missing = texts
            .SelectMany(e => e.Text.EnumerateRunes().Where(r => !InAtlas.Contains(r.Value)).Select(r => $"{e.Where}: '{r}' in \"{e.Text}\""))
            .ToList();
        // With nothing collected, nothing could be missing and the test would pass emptily, so at
        // least 51 non-empty texts are required first.
        Assert.True(texts.Count(t => t.Text.Length > 0) > 50, $"only {texts.Count} texts found");
        Assert.Empty(missing);
    }
}
