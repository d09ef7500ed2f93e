/*
 * Drives GUIWin on a hand-built scene instead of the shipped one. Build seeds the store, then
 * wires a game manager, a level and an inactive win root inside one scene load. A test then
 * activates that root, which starts the screen, steps time past the fill and reads the texts, mask
 * and claim button. The store is static, so its values must be written before the root is
 * activated.
 */
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Tests.Rewards;

/// <summary>The older win screen of world sprites and 3D text, in a small scene of its own.</summary>
public sealed class GUIWinTests
{
    private sealed class Fixture
    {
        public GameManager gm = null!;
        public GUIWin win = null!;
        public GameObject claim = null!;
        public TextMesh percent = null!;
        public TextMesh winText = null!;
        public Transform mask = null!;
    }

    private static Fixture Build(GameHarness game, float unlockLevel, int gems, bool skinLeft = true)
    {
        var f = new Fixture();
        game.LoadScene("gui-win", () =>
        {
            var skin = new VacuumSkin { id = "A", model = GameObject.CreateTemplate("Model") };
            var part = new GameObject("Part", skin.model.transform).AddComponent<MeshRenderer>();
            part.mesh = Primitives.Cube(1);
            // A stored 1 under the skin's id marks it as owned; as it is the sole progress skin,
            // none is left to fill.
            if (!skinLeft)
                Prefs.SetInt("A", 1);
            // The game manager reads the progress from the store when it wakes, after the scene is built.
            Prefs.SetFloat("unlockLevel", unlockLevel);
            f.gm = new GameObject("GameManager").AddComponent<GameManager>();
            f.gm.progressSkins = [skin];
            f.gm.level = new GameObject("Level").AddComponent<Level>();
            f.gm.level.gems = gems;
            var root = new GameObject("Win");
            // Switched off before GUIWin is added, so the screen cannot start while its fields are
            // still unset.
            root.SetActive(false);
            f.claim = new GameObject("Claim", root.transform);
            f.percent = new GameObject("Percent", root.transform).AddComponent<TextMesh>();
            f.winText = new GameObject("WinText", root.transform).AddComponent<TextMesh>();
            f.mask = new GameObject("Mask", root.transform).transform;
            f.win = root.AddComponent<GUIWin>();
            f.win.claimButton = f.claim;
            f.win.percentText = f.percent;
            f.win.winText = f.winText;
            f.win.skinIcon = new GameObject("Icon", root.transform).AddComponent<SpriteRenderer>();
            f.win.skinMask = f.mask;
        });
        return f;
    }

    [Fact]
    public void A_completing_win_slides_the_mask_up_shows_the_claim_and_pays_the_gems_once()
    {
        using var game = new GameHarness();
        var f = Build(game, 1f, 40);
        f.win.gameObject.SetActive(true);
        Assert.True(f.win.isClaiming);
        // Build gives the skin a model but no icon, so a sprite here shows that activation
        // supplied one.
        Assert.NotNull(f.win.skinIcon!.sprite);
        Assert.Equal("100%", f.percent.text);
        Assert.False(f.claim.activeSelf);
        game.StepSeconds(ProgressionSkinUI.FillSeconds + 0.1f);
        Assert.True(f.claim.activeSelf);
        Assert.False(f.percent.gameObject.activeSelf);
        Assert.True(f.winText.gameObject.activeSelf);
        Assert.Equal(0f, f.mask.localPosition.Y, 3);

        f.win.Claim();
        f.win.MoveOn();
        // Both Claim and MoveOn have run by now; had each paid the level's 40 gems, the balance
        // would read 80.
        Assert.Equal(40, f.gm.GetGenNum());
        Assert.Contains(game.Warnings, w => w == "IMPLEMENT RV AD AND GIVE REWARD HERE!");
        Assert.Equal(0, Prefs.GetInt("A", 0)); // this claim gives no skin
    }

    [Theory]
    [InlineData(0.334f, true, "33%", -2.664f)]
    [InlineData(0.668f, false, "", 0f)]
    public void An_ordinary_win_shows_the_fraction_and_no_skin_left_takes_the_screen_away(float unlockLevel, bool skinLeft, string label, float maskY)
    {
        using var game = new GameHarness();
        // The row with no skin left returns early, so its label and mask values are placeholders
        // that are not compared.
        var f = Build(game, unlockLevel, 0, skinLeft);
        f.win.gameObject.SetActive(true);
        Assert.Equal(skinLeft, f.win.gameObject.activeSelf);
        if (!skinLeft)
            return;
        game.StepSeconds(ProgressionSkinUI.FillSeconds + 0.1f);
        Assert.Equal(label, f.percent.text);
        // The mask rests at 4 × (level − 1): 0.334 gives 4 × −0.666 = −2.664, and a full level of
        // 1 gives the 0 seen in the completing win.
        Assert.Equal(maskY, f.mask.localPosition.Y, 2);
        Assert.False(f.claim.activeSelf);
    }
}
