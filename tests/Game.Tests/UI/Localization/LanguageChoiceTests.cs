/*
 * Tests language switching on a booted game by two routes: ChooseLanguage called directly for the
 * ad overlay's texts, and taps on the settings row for the screens. The checks read the label
 * components, the preferences file and the bytes of the save file, so they cover both what is
 * shown and what is stored. The language and the installed services are static state shared by all
 * harnesses in the process, which is why the last game booted is the one they describe.
 */
using Assets.Scripts.Game;
using Fletch.Engine.Device;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Game.Tests.UI.Localization;

/// <summary>
/// The settings' language row on the booted shipped game: a press switches every open screen at once (window,
/// HUD, digit grouping), the choice is kept in the preferences and not in the player record, and the next run
/// starts in it whatever the system's locale says.
/// </summary>
public sealed class LanguageChoiceTests : IDisposable
{
    private readonly GameBootHarness m_game = new();

    public void Dispose() => m_game.Dispose();

    /// <summary>
    /// Looks the label up on each call, so it also works after Reboot, which brings a new HUD.
    /// </summary>
    private Text HudLabel(string path) => m_game.Hud.Transform.Find(path)!.SceneObject.GetComponent<Text>()!;

    /// <summary>The language as the preferences file on disk holds it.</summary>
    private string StoredLanguage =>
        new PreferenceStore(Path.Combine(m_game.DataFolder, PreferenceStore.DefaultFileName)).GetString(LocalizationSystem.LanguagePreferenceKey);

    [Fact]
    public void The_ad_sdks_overlay_texts_follow_the_language_from_the_first_start_and_on_every_switch()
    {
        // Boots a second game over the one from the field. From here on the static hub and the
        // language belong to this one, so the hub must be read after this line.
        using var german = new GameBootHarness(systemLocale: "de_DE.UTF-8");
        german.Frames(30);
        // Fetched once and kept: the switches below have to change this same object for the checks
        // to pass.
        var overlay = PlatformServices.Hub!.Settings.Overlay;
        Assert.Equal(("Anzeige", "Schließen in {0} s", "Belohnung in {0} s"), (overlay.AdBadge, overlay.CloseCountdown, overlay.RewardCountdown));

        LocalizationSystem.ChooseLanguage(LocalizationLanguage.French);
        Assert.Equal(("Pub", "Fermer dans {0} s"), (overlay.AdBadge, overlay.CloseCountdown));
        LocalizationSystem.ChooseLanguage(LocalizationLanguage.English);
        Assert.Equal(("Ad", "Close in {0} s"), (overlay.AdBadge, overlay.CloseCountdown));
    }

    [Fact]
    public void Each_press_switches_every_open_screen_and_the_choice_outlives_a_restart()
    {
        SaveDataManager save = GameManager.SaveDataManager;
        // Adds the difference to the current balance, so the total is 12500 whatever the game
        // starts with. The amount needs a thousands separator, which is what shows the digit
        // grouping of each language.
        save.AddCurrency((int)CurrencyType.Coin, 12500 - save.GetCoins(), 0f);
        save.Save();
        // 1.5 s of frames lets the coin counter finish counting up before its text is read.
        m_game.Frames(90);
        Assert.Equal("12,500", HudLabel("Top/Coins/Amount").Value);
        Assert.Equal("en", StoredLanguage);

        m_game.Tap(m_game.Hud.m_buttonSettings!);
        m_game.Frames(20);
        UISettings settings = Assert.IsType<UISettings>(m_game.UI.GetUIElement("Wnd_Settings"));
        Button choice = settings.Transform.Find("Language/Choice")!.SceneObject.GetComponent<Button>()!;
        Text title = settings.Transform.Find("Header/Title")!.SceneObject.GetComponent<Text>()!;
        Text choiceLabel = choice.SceneObject.GetComponentInChildren<Text>()!;
        Assert.Equal(("Settings", "English"), (title.Value, choiceLabel.Value));
        // Taken after Save and before the first press, so that a language choice written into the
        // player record would show up as a difference.
        byte[] record = File.ReadAllBytes(save.FilePath);

        (string Title, string Name, string TapHint, string Coins, string Code)[] expected =
        [
            ("Einstellungen", "Deutsch", "ZUM SPIELEN TIPPEN", "12.500", "de"),
            ("Paramètres", "Français", "TOUCHE POUR JOUER", "12\u202F500", "fr"),
            ("Ajustes", "Español", "TOCA PARA JUGAR", "12.500", "es"),
            ("Settings", "English", "TAP TO PLAY", "12,500", "en"),
        ];
        // One press moves on by one language, so four presses go round and end in English again.
        // The labels are the ones found before the loop, which shows that open screens are updated
        // in place. French groups digits with U+202F, a narrow no-break space.
        foreach (var step in expected)
        {
            m_game.Tap(choice);
            Assert.Equal(
                (step.Title, step.Name, step.TapHint, step.Coins),
                (title.Value, choiceLabel.Value, HudLabel("Menu/TapHint").Value, HudLabel("Top/Coins/Amount").Value));
            Assert.Equal(step.Code, StoredLanguage);
        }

        Assert.Equal(record, File.ReadAllBytes(save.FilePath));

        // A fifth press leaves the game in German, while the system locale of this harness stays
        // English. The restart can therefore get German from the stored choice but not from the
        // locale.
        m_game.Tap(choice);
        Assert.Equal(LocalizationLanguage.German, LocalizationSystem.Language);
        m_game.Reboot();

        Assert.Equal(LocalizationLanguage.German, LocalizationSystem.Language);
        Assert.Equal(12500, GameManager.SaveDataManager.GetCoins());
        m_game.Frames(90);
        Assert.Equal(("ZUM SPIELEN TIPPEN", "12.500"), (HudLabel("Menu/TapHint").Value, HudLabel("Top/Coins/Amount").Value));
    }
}
