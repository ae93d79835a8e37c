/*
 * The test starts a level, collects its colour symbols and checks that symbol and colour match one
 * to one. It then turns the symbols off in the settings window and checks the renderers, the
 * stored preference and the file on disk. Symbols are gathered by walking the active scene from
 * its roots, so each call reflects the scene at that moment.
 */
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Device;
using Fletch.Engine.Rendering;
using Fletch.Engine.Scenes;
using Fletch.Engine.UI;

namespace Fletch.Game.Tests.UI.Desktop;

/// <summary>The colour symbols on the shipped levels, and the settings switch that hides them.</summary>
public sealed class ColourSymbolTests
{
    [Fact]
    public void Archers_arrows_and_enemies_of_one_colour_share_a_symbol_and_the_settings_switch_hides_them_all()
    {
        using var game = new GameBootHarness();
        game.Hud.OnClickedDisableStartElements();
        // The level is ready only once it has an input handler; before that there may be no
        // symbols to find.
        game.RunUntil(() => LevelManager.Instance?.InputHandler is not null, 300);
        game.Frames(60);

        var symbols = Symbols();
        Assert.NotEmpty(symbols);
        // Each colour of the level has one shape, and different colours have different ones.
        var byIndex = symbols.GroupBy(s => s.ColourIndex).ToDictionary(g => g.Key, g => g.Select(Sprite).Distinct().ToList());
        // Each entry lists the different sprites seen for one colour, so a single item means the
        // colour has one shape.
        Assert.All(byIndex.Values, sprites => Assert.Single(sprites));
        // If two colours shared a sprite, there would be fewer distinct sprites than colours.
        Assert.Equal(byIndex.Count, byIndex.Values.Select(sprites => sprites[0]).Distinct().Count());
        Assert.Equal(5, symbols[0].m_symbols.Where(sprite => sprite is not null).Distinct().Count());
        Assert.Contains(symbols, s => s.GetComponentInParent<FinishTrigger>() is not null);
        Assert.Contains(symbols, s => s.GetComponentInParent<CarResetter>() is not null);
        Assert.All(symbols, s => Assert.True(s.GetComponent<SpriteRenderer>()!.Enabled));

        // The switch in the settings window turns them off, at once and for later runs.
        game.Hud.OnClickedSettings();
        game.Frames(40);
        var settings = game.UI.GetUIElement("Wnd_Settings");
        Assert.NotNull(settings);
        var toggle = settings.Transform.Find("Symbols/Switch")!.SceneObject.GetComponent<Toggle>();
        Assert.NotNull(toggle);
        Assert.True(toggle.IsOn);
        game.Tap(toggle);
        game.Frames(5);

        Assert.False(toggle.IsOn);
        // The default is 1, so a result of 0 can only come from a stored value.
        Assert.Equal(0, Preferences.GetInt(ColourSymbol.PreferenceKey, 1));
        Assert.Contains("\"colour_symbols\"", File.ReadAllText(Path.Combine(game.DataFolder, PreferenceStore.DefaultFileName)), StringComparison.Ordinal);
        Assert.All(Symbols(), s => Assert.False(s.GetComponent<SpriteRenderer>()!.Enabled));
    }

    /// <summary>
    /// Leaves out symbols with a negative colour index, which have no colour to compare.
    /// </summary>
    private static List<ColourSymbol> Symbols()
    {
        var found = new List<ColourSymbol>();
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene.GetRootObjects(roots);
        foreach (var root in roots)
        {
            var inRoot = new List<ColourSymbol>();
            root.GetComponentsInChildren(inRoot);
            found.AddRange(inRoot.Where(s => s.ColourIndex >= 0));
        }

        return found;
    }

    private static Sprite? Sprite(ColourSymbol symbol) => symbol.GetComponent<SpriteRenderer>()!.Sprite;
}
