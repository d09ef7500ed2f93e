/*
 * Checks the content of the built levels rather than a play-through: which component kinds they
 * place, how floors meet end walls, their themes, and their names in two languages. The tests over
 * all levels start a game first and then walk the level trees from Autopilot.BuiltLevels. Collect
 * does the deep search, going from a tree into the templates its components refer to, and hands
 * its findings back through sets and a callback the caller owns. The text tests instead start one
 * level in a chosen language and read what the interface shows.
 */
using System.Reflection;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Acceptance;

/// <summary>What the shipped level group holds: names, themes, and every level object in play somewhere.</summary>
public sealed class LevelContentTests
{
    /// <summary>
    /// The kinds a player should meet in the levels: enemies, level objects, cameras and screen fitting, the state
    /// switcher. The play camera's own lean and the letterboxing camera belong to the play scene, not to a level.
    /// </summary>
    private static readonly Type[] PlacedKinds =
    [
        typeof(Enemy), typeof(CharacterLimb), typeof(EnemyChange), typeof(ShootingEnemy), typeof(Gun), typeof(Bullet),
        typeof(BulletObj), typeof(Turret), typeof(Missile), typeof(HitFlashFeedback), typeof(Dangerous),
        typeof(Destructible), typeof(Explosive), typeof(Explosion), typeof(BrickWall), typeof(Lock), typeof(Door),
        typeof(ObjectSpawner), typeof(BallSpawner), typeof(DropPipe), typeof(BouncePad), typeof(SineMove),
        typeof(AutoDestroy), typeof(AudioInAnimation), typeof(SimpleCameraFollow), typeof(AddToMainCameraParent),
        typeof(ScreenAnchor), typeof(NoScalePerspective), typeof(StateActivator), typeof(WalkZone), typeof(Gem),
        typeof(GemGenerator),
    ];

    /// <summary>
    /// Both sets are shared by the whole loop, so a template used by several levels is walked once
    /// and its kinds still count for the group.
    /// </summary>
    [Fact]
    public void Every_kind_of_level_object_enemy_and_camera_helper_is_placed_in_some_level()
    {
        using var game = Autopilot.StartGame();
        var found = new HashSet<Type>();
        var seen = new HashSet<GameObject>();
        foreach (var level in Autopilot.BuiltLevels())
            Collect(level.gameObject, found, seen);
        // A kind counts as placed when a found type is that type or derives from it, so a subclass
        // in a level stands for its base class.
        var missing = PlacedKinds.Where(t => !found.Any(t.IsAssignableFrom)).Select(t => t.Name).ToList();
        Assert.True(missing.Count == 0, "placed in no level: " + string.Join(", ", missing));
    }

    /// <summary>
    /// Walk zones are looked for only in the level tree itself, inactive ones included, while
    /// suckables are also gathered from templates that spawners and other components hold.
    /// </summary>
    [Fact]
    public void The_levels_hold_slow_walks_shrinking_props_and_props_that_resist_the_suction()
    {
        using var game = Autopilot.StartGame();
        var zones = new List<WalkZone>();
        var suckables = new List<Suckable>();
        foreach (var level in Autopilot.BuiltLevels())
        {
            zones.AddRange(level.gameObject.GetComponentsInChildren<WalkZone>(true));
            // Fresh sets for each level mean a template shared by two levels is reported twice,
            // which does no harm because the checks below only ask whether one match exists.
            var seen = new HashSet<GameObject>();
            var kinds = new HashSet<Type>();
            Collect(level.gameObject, kinds, seen, s => suckables.Add(s));
        }
        Assert.Contains(zones, z => z.WalkSpeed > 0f);
        Assert.Contains(suckables, s => !s.suckShaderEffect);
        // Locks and enemies are left out so that neither can satisfy the check in place of an
        // ordinary prop.
        Assert.Contains(suckables, s => s is not Lock && s.suckResistanceTime > 0f && s is not Enemy);
    }

    // The far face of an unturned box (the levels are templates, outside the physics).
    private static float FarEnd(Transform part)
    {
        var box = part.GetComponent<BoxCollider>()!;
        // Half the depth is added to the box's centre in local space before the transform is
        // applied. With a centre at 0, a depth of 10 and an unscaled part standing at z 20, the
        // result is 25.
        return part.TransformPoint(box.center + new System.Numerics.Vector3(0, 0, box.size.Z / 2f)).Z;
    }

    [Fact]
    public void Every_level_floor_and_side_wall_reaches_under_its_end_wall_so_nothing_drops_out_between()
    {
        using var game = Autopilot.StartGame();
        foreach (var level in Autopilot.BuiltLevels())
        {
            var end = FarEnd(level.transform.Find("EndWall")!);
            foreach (var part in new[] { "Floor", "WallLeft", "WallRight" })
            {
                var reach = FarEnd(level.transform.Find(part)!);
                // Ending exactly level with the back of the end wall is enough; only a shorter
                // part fails.
                Assert.True(reach >= end, $"{level.name}: {part} ends at z {reach}, short of the end wall's back at {end}");
            }
        }
    }

    [Fact]
    public void Every_level_has_a_theme_and_a_different_alternate_and_the_group_spans_four_themes()
    {
        using var game = Autopilot.StartGame();
        var levels = Autopilot.BuiltLevels();
        // The count is fixed here, so adding or removing a level means changing it.
        Assert.Equal(16, levels.Count);
        foreach (var level in levels)
        {
            Assert.NotNull(level.Environment);
            Assert.NotNull(level.AlternateEnvironment);
            Assert.NotEqual(level.Environment!.Name, level.AlternateEnvironment!.Name);
        }
        // Alternate themes do not count towards the four.
        Assert.Equal(4, levels.Select(l => l.Environment!.Name).Distinct().Count());
    }

    /// <summary>
    /// The level number is the one the player sees, starting at 1.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, 7, "Crossfire")]
    [InlineData(SystemLanguage.ChineseSimplified, 7, "交叉火力")]
    [InlineData(SystemLanguage.English, 16, "Grand Finale")]
    [InlineData(SystemLanguage.ChineseSimplified, 1, "第一口")]
    public void The_menu_shows_the_level_name_in_the_players_language(SystemLanguage language, int level, string expected)
    {
        using var game = Autopilot.StartGame(level: level, language: language);
        Assert.Equal(expected, Autopilot.Find("UI/MainUI/LevelName")!.GetComponent<Text>()!.text);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_level_name_the_text_table_lacks_is_shown_as_written()
    {
        using var game = Autopilot.StartGame(level: 3, language: SystemLanguage.ChineseSimplified);
        var gm = GameManager.Instance!;
        Assert.Equal("漫漫长路", GUIMainUI.LevelTitle(gm));
        // The name is changed on the live level, so LevelTitle has to look it up again at the next
        // call.
        gm.level!.LevelName = "Nowhere Lane";
        Assert.Equal("Nowhere Lane", GUIMainUI.LevelTitle(gm));
    }

    [Fact]
    public void The_shooting_hint_reads_in_the_players_language_before_it_is_first_shown()
    {
        using var game = Autopilot.StartGame(level: 3, language: SystemLanguage.ChineseSimplified);
        // The hint is still switched off, so the search must include inactive objects. Single also
        // fails if the key sits on no object or on two.
        var hint = EngineObject.FindObjectsOfType<Localize>(includeInactive: true).Single(l => l.text == "{shooting}").gameObject;
        Assert.False(hint.activeInHierarchy);
        Assert.Equal("发射！", hint.GetComponent<Text>()!.text);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Every_level_name_is_its_own_and_the_text_table_has_it_in_english_and_chinese()
    {
        using var game = Autopilot.StartGame();
        var gm = GameManager.Instance!;
        var names = Autopilot.BuiltLevels().Select(l => l.LevelName).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        var english = new LocaleManager();
        english.init(File.ReadAllText(Path.Combine(Autopilot.ShippedContent(), "locale.json")));
        // The level name doubles as the key. English must return the same words and Chinese
        // different ones, so a key that merely comes back unchanged passes the first check but
        // fails the second.
        foreach (var name in names)
        {
            english.setLanguage("EN");
            Assert.Equal(name, english.getText(name, false));
            english.setLanguage("ZH");
            Assert.NotEqual(name, english.getText(name, false));
        }
    }

    /// <summary>The component kinds of a template tree and of every template its components make or hold.</summary>
    private static void Collect(GameObject root, HashSet<Type> found, HashSet<GameObject> seen, Action<Suckable>? suckable = null)
    {
        // Stops the recursion when templates refer to each other in a circle. Only roots are
        // remembered, not the children walked beneath them.
        if (!seen.Add(root))
            return;
        foreach (var c in root.GetComponentsInChildren<Component>(true))
        {
            found.Add(c.GetType());
            if (c is Suckable s)
                suckable?.Invoke(s);
            // Reflection sees public instance fields, inherited ones too; a template held in a
            // private field, a property or a list is not followed.
            foreach (var field in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                switch (field.GetValue(c))
                {
                    case GameObject go when go.isTemplate:
                        Collect(go, found, seen, suckable);
                        break;
                    // Array slots may be empty, so each entry is tested for null before its
                    // template flag is read.
                    case GameObject[] many:
                        foreach (var go in many)
                            if (go is not null && go.isTemplate)
                                Collect(go, found, seen, suckable);
                        break;
                }
            }
        }
    }
}
