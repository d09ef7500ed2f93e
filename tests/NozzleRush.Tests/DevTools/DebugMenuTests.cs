/*
 * Tests the debug menu, the tap sequence that opens it and the debug overlay against a simulated
 * game. For the menu, MenuRig loads the play rig, registers a hand-built "DebugMenu" scene and a
 * "Main" scene that just counts its loads, then opens the menu through the GameManager. A test
 * seeds the game in the callback given to Enter, works the menu, steps a frame and compares the
 * GameManager with the captions. The tap and overlay tests build their own small scenes on a bare
 * PlayRig.
 */
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Tests.Game;

namespace NozzleRush.Tests.DevTools;

public sealed class DebugMenuTests
{
    private static readonly string[] ThemeNames = ["City", "Desert", "Ice"];

    /// <summary>The play rig with the "DebugMenu" scene registered: three themes and the four switches.</summary>
    private sealed class MenuRig : IDisposable
    {
        public readonly PlayRig play = new();
        public DebugMenu menu = null!;
        public GameObject themeSelect = null!;
        public TextMesh levelText = null!;
        public TextMesh themeName = null!;
        public int menuLoads;
        public int mainLoads;

        public GameManager gm => play.gm;

        /// <summary>
        /// The order counts: the scenes are registered before DebugMenu() asks for one by name, and
        /// the callback runs before it too, because the menu takes its switch states from the game
        /// as it opens. The two steps let the scene be built before the rig is handed back.
        /// </summary>
        public MenuRig Enter(Action<GameManager>? before = null)
        {
            play.Load();
            play.game.runtime.RegisterScene("DebugMenu", Build);
            play.game.runtime.RegisterScene("Main", () => mainLoads++);
            before?.Invoke(gm);
            gm.DebugMenu();
            play.game.Step(2);
            return this;
        }

        private void Build()
        {
            menuLoads++;
            var themes = new LevelEnvironment[ThemeNames.Length];
            for (var i = 0; i < themes.Length; i++)
            {
                themes[i] = new GameObject("Theme" + i).AddComponent<LevelEnvironment>();
                themes[i].Name = ThemeNames[i];
            }
            var root = new GameObject("DebugMenu");
            menu = root.AddComponent<DebugMenu>();
            menu.Themes = themes;
            levelText = new GameObject("Level", root.transform).AddComponent<TextMesh>();
            themeName = new GameObject("ThemeName", root.transform).AddComponent<TextMesh>();
            themeSelect = new GameObject("ThemeSelect", root.transform);
            menu.levelText = levelText;
            menu.ThemeName = themeName;
            menu.ThemeSelect = themeSelect;
            menu.settingUi = Switch(root, "UI");
            menu.settingDebugInfo = Switch(root, "DEBUG INFO");
            menu.settingOverrideTheme = Switch(root, "OVERRIDE THEME");
            menu.settingLowRes = Switch(root, "LOW RES");
        }

        /// <summary>
        /// The TextMesh sits on the same object as the button, which writes its caption there:
        /// label "UI" reads "[ ] UI" when off and "[X] UI" when on.
        /// </summary>
        private static SettingsButton Switch(GameObject root, string label)
        {
            var go = new GameObject(label, root.transform);
            go.AddComponent<TextMesh>();
            var button = go.AddComponent<SettingsButton>();
            button.selectable = true;
            button.Label = label;
            return button;
        }

        public void Dispose() => play.Dispose();
    }

    /// <summary>
    /// levelIndex counts from 0 and the caption from 1, so index 999 reads "1000". The first row is
    /// the lower stop, where 0 stays 0; the last shows that 998 can still go up.
    /// </summary>
    [Theory]
    [InlineData(0, "DecreaseLevel", 0)]
    [InlineData(0, "IncreaseLevel", 1)]
    [InlineData(4, "DecreaseLevel", 3)]
    [InlineData(998, "IncreaseLevel", 999)]
    public void Level_stepping_stops_at_the_first_level_and_nowhere_above(int start, string step, int expected)
    {
        using var rig = new MenuRig().Enter(gm => gm.levelIndex = start);
        if (step == "IncreaseLevel")
            rig.menu.IncreaseLevel();
        else
            rig.menu.DecreaseLevel();
        rig.play.game.Step();
        Assert.Equal(expected, rig.gm.levelIndex);
        Assert.Equal((expected + 1).ToString(), rig.levelText.text);
    }

    [Theory]
    [InlineData(2, "IncreaseTheme", 0)]
    [InlineData(0, "DecreaseTheme", 2)]
    [InlineData(0, "IncreaseTheme", 1)]
    [InlineData(2, "DecreaseTheme", 1)]
    public void Theme_stepping_wraps_around_the_theme_list(int start, string step, int expected)
    {
        using var rig = new MenuRig().Enter(gm => gm.overrideThemeIndex = start);
        if (step == "IncreaseTheme")
            rig.menu.IncreaseTheme();
        else
            rig.menu.DecreaseTheme();
        rig.play.game.Step();
        Assert.Equal(expected, rig.gm.overrideThemeIndex);
        Assert.Equal(ThemeNames[expected], rig.themeName.text);
    }

    [Fact]
    public void The_switches_start_from_the_game_and_the_theme_controls_follow_the_override_switch()
    {
        using var rig = new MenuRig().Enter(gm =>
        {
            // UI off and debug info on are the reverse of what a reset save gives, so switches
            // that ignored the game would fail here. LOW RES is read from the render scale: 0.75
            // turns it on. No override theme is set, so that switch starts off and the theme
            // controls are hidden.
            gm.ui = false;
            gm.debugInfo = true;
            RenderSettings.renderScale = 0.75f;
        });
        var menu = rig.menu;
        Assert.Equal((false, true, false, true), (menu.settingUi!.isSelected, menu.settingDebugInfo!.isSelected,
            menu.settingOverrideTheme!.isSelected, menu.settingLowRes!.isSelected));
        Assert.Equal("[ ] UI", menu.settingUi.GetComponent<TextMesh>()!.text);
        Assert.Equal("[X] LOW RES", menu.settingLowRes.GetComponent<TextMesh>()!.text);
        Assert.False(rig.themeSelect.activeSelf);

        // Set by code, not pressed: the caption and the theme controls follow in the next frame.
        menu.settingOverrideTheme.isSelected = true;
        rig.play.game.Step();
        Assert.True(rig.themeSelect.activeSelf);
        Assert.Equal("[X] OVERRIDE THEME", menu.settingOverrideTheme.GetComponent<TextMesh>()!.text);
    }

    /// <summary>
    /// In the first row nothing is pressed: LOW RES started on, so the scale stays 0.75, and no
    /// theme is handed over although index 1 is chosen. In the second, one touch each turns LOW RES
    /// off (scale 1), the override on (theme 1, "Desert") and debug info on.
    /// </summary>
    [Theory]
    [InlineData(false, 0.75f, false)]
    [InlineData(true, 1f, true)]
    public void Play_hands_the_switches_to_the_game_and_loads_the_play_scene(bool pressSwitches, float scale, bool overridden)
    {
        using var rig = new MenuRig().Enter(gm =>
        {
            RenderSettings.renderScale = 0.75f;
            gm.overrideThemeIndex = 1;
        });
        var menu = rig.menu;
        if (pressSwitches)
        {
            menu.settingLowRes!.OnTouch();
            menu.settingOverrideTheme!.OnTouch();
            menu.settingDebugInfo!.OnTouch();
        }
        menu.Play();
        rig.play.game.Step();
        Assert.Equal(1, rig.mainLoads);
        Assert.Equal(scale, RenderSettings.renderScale);
        Assert.Equal(overridden ? ThemeNames[1] : null, rig.gm.overrideTheme?.Name);
        Assert.Equal(pressSwitches, rig.gm.debugInfo);
        Assert.True(rig.gm.ui);
    }

    [Fact]
    public void Reset_save_erases_every_stored_value_and_reloads_the_menu()
    {
        string[] keys = ["levelIndex", "unlockLevel", "GenNum", "skin", "skin002", "sound", "vibration"];
        using var rig = new MenuRig().Enter(gm =>
        {
            // The keys are given values first, so their absence later shows that they were erased
            // and not just never stored.
            foreach (var key in keys)
                Prefs.SetInt(key, 3);
            Prefs.Save();
            gm.levelIndex = 6;
            gm.ui = false;
            gm.debugInfo = true;
            gm.overrideTheme = new GameObject("T").AddComponent<LevelEnvironment>();
            gm.defaultSkin = new VacuumSkin { id = "skin001" };
            gm.vacuumSkin = new VacuumSkin { id = "skin002" };
        });
        rig.menu.ResetSave();
        rig.play.game.Step();

        Assert.All(keys, key => Assert.False(Prefs.HasKey(key), key));
        // One load came from Enter and one from ResetSave. The second Build has replaced
        // levelText, so the caption checked below belongs to the reloaded menu.
        Assert.Equal(2, rig.menuLoads);
        var gm = rig.gm;
        // Erasing the store is not enough: the values held in memory must go back as well, with
        // the skin returning to the default, skin001.
        Assert.Equal((0, true, false, null, "skin001"), (gm.levelIndex, gm.ui, gm.debugInfo, gm.overrideTheme, gm.vacuumSkin?.id));
        Assert.Equal("1", rig.levelText.text);
    }

    /// <summary>
    /// Each number is the wait in seconds before a tap. In the third row 0.5 + 0.5 + 0.6 is 1.6 s,
    /// too long although no single gap is; in the last, the tap after 1.6 s starts a new burst and
    /// the three after it make four.
    /// </summary>
    public static TheoryData<float[], bool> TapBursts => new()
    {
        { [0, 0, 0, 0], true },
        { [0, 0, 0], false },
        { [0, 0.5f, 0.5f, 0.6f], false },
        { [0, 0, 0, 1.6f], false },
        { [0, 0, 0, 1.6f, 0, 0, 0], true },
    };

    [Theory]
    [MemberData(nameof(TapBursts))]
    public void Four_taps_within_a_second_and_a_half_of_the_first_open_the_menu(float[] waits, bool opens)
    {
        using var rig = new PlayRig();
        var menuLoads = 0;
        rig.Load(r =>
        {
            // The camera is centred on x = 0, y = 0, so a tap at the middle of the screen lands on
            // the 2 by 2 collider of the button, which stays at the origin.
            var uiCam = new GameObject("UICamera") { tag = "UICamera" };
            uiCam.transform.position = new Vector3(0, 0, -50);
            var cam = uiCam.AddComponent<Camera>();
            cam.orthographic = true;
            var go = new GameObject("SecretButton");
            go.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
            go.AddComponent<SecretDebugButton>();
            new GameObject("MainScene").AddComponent<MainScene>().UICamera = cam;
        });
        rig.game.runtime.RegisterScene("DebugMenu", () => menuLoads++);
        foreach (var wait in waits)
        {
            rig.game.StepSeconds(wait);
            rig.game.Tap(PlayRig.ScreenCentre);
        }
        rig.game.Step();
        Assert.Equal(opens ? 1 : 0, menuLoads);
        // Shows that all the taps reached the button, so a menu that stays shut is down to their
        // timing.
        Assert.Equal(waits.Length, rig.game.Logs.Count(l => l.message == "CLICK!!"));
    }

    /// <summary>
    /// The rows differ by the LEVEL NAME line, which is left out when the game has no level and
    /// otherwise takes the name of the level's object.
    /// </summary>
    [Theory]
    [InlineData(false, "STATE:Playing\n FPS:59.5\n RENDERSCALE:0.75\n InterstitialCapSeconds:45\n InterstitialMinLevel:2\n InterstitialBeforeWin:True")]
    [InlineData(true, "STATE:Playing\nLEVEL NAME:Level 3\n FPS:59.5\n RENDERSCALE:0.75\n InterstitialCapSeconds:45\n InterstitialMinLevel:2\n InterstitialBeforeWin:True")]
    public void The_overlay_shows_state_level_rate_and_pacing_twice_a_second(bool withLevel, string expected)
    {
        using var rig = new PlayRig();
        TextMesh text = null!;
        rig.Load(r =>
        {
            var go = new GameObject("DebugUI");
            text = go.AddComponent<TextMesh>();
            go.AddComponent<DebugInfo>().debugText = text;
            if (withLevel)
                r.gm.level = new GameObject("Level 3").AddComponent<Level>();
        });
        rig.gm.fps = 59.5f;
        rig.gm.InterstitialBeforeWin = true;
        RenderSettings.renderScale = 0.75f;
        // At 0.4 s nothing has been written yet; at 0.6 s the half-second mark is past and the
        // text is there.
        rig.game.StepSeconds(0.4f);
        Assert.Equal("", text.text ?? "");
        rig.game.StepSeconds(0.2f);
        Assert.Equal(expected, text.text);
    }
}
