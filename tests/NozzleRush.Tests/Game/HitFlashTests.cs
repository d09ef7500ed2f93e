/*
 * Drives a HitFlashFeedback on one renderer through its flashes and checks the colours it shows
 * and ends on. Build makes the scene, and the tests set CurrentHealth, call PlayHitFeedback and
 * step the game, which is what advances the flash. The colour is painted on HitMaterial, which
 * takes the place of the renderer's own material, so that one must come out unchanged. A flash
 * lasts about a second, and the step counts rely on it.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Game;

public sealed class HitFlashTests
{
    private static readonly Color[] Thresholds = [Color.green, Color.yellow, Color.red];

    /// <summary>
    /// The flash is created inside the load callback, so it is set only once Load has returned. The
    /// caller owns the returned rig and must dispose of it.
    /// </summary>
    private static (PlayRig rig, HitFlashFeedback flash, Material own) Build()
    {
        var rig = new PlayRig();
        HitFlashFeedback flash = null!;
        var own = new Material { name = "Crate", color = new Color(0.2f, 0.3f, 0.4f) };
        rig.Load(_ =>
        {
            var go = new GameObject("Struck");
            go.transform.position = new Vector3(0, 1, 10);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = own;
            flash = go.AddComponent<HitFlashFeedback>();
            flash.renderer = renderer;
            flash.hitColor = Color.white;
            // Full strength at the start, nothing at the end: the settled colour is the threshold's own.
            flash.hitAnimCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            flash.healthColorThresholds = [.. Thresholds];
            flash.HealthPoint = 4;
        });
        return (rig, flash, own);
    }

    /// <summary>
    /// The threshold index is the share of health lost times the last index, truncated: with 4
    /// points and three colours, health 3 gives 0.25 * 2 = 0.5 and so 0, and health 1 gives 0.75 *
    /// 2 = 1.5 and so 1.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(3, 0)] // 0.5 truncated
    [InlineData(2, 1)]
    [InlineData(1, 1)] // 1.5 truncated
    [InlineData(0, 2)]
    [InlineData(-3, 2)] // below zero counts as none left
    public void A_finished_flash_settles_on_the_colour_of_the_health_left(int health, int threshold)
    {
        var (rig, flash, own) = Build();
        using var _ = rig;
        flash.CurrentHealth = health;
        flash.PlayHitFeedback();
        var renderer = (MeshRenderer)flash.renderer!;
        Assert.Same(flash.HitMaterial, renderer.sharedMaterial);
        rig.game.Step(10);
        // Early in the flash the copy leans toward the hit colour.
        Assert.True(renderer.sharedMaterial!.color.r + renderer.sharedMaterial.color.g + renderer.sharedMaterial.color.b
            > Thresholds[threshold].r + Thresholds[threshold].g + Thresholds[threshold].b + 0.5f);
        rig.game.StepSeconds(1.1f);

        Assert.False(flash.IsPlaying);
        Assert.Same(flash.HitMaterial, renderer.sharedMaterial);
        AssertColor(Thresholds[threshold], renderer.sharedMaterial!.color, 0.03f);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f), own.color);
    }

    [Fact]
    public void A_second_hit_during_a_flash_rewinds_it_instead_of_starting_another()
    {
        var (rig, flash, _) = Build();
        using var __ = rig;
        flash.CurrentHealth = 3;
        flash.PlayHitFeedback();
        rig.game.Step(30);
        flash.PlayHitFeedback();
        // Two sequences would advance the clock twice a frame and be done within 0.5 s.
        rig.game.Step(54);
        // The rewind was 54 frames or 0.9 s ago, still inside the flash, though the first hit was
        // 84 frames ago. Ten more frames pass the one-second end.
        Assert.True(flash.IsPlaying);
        rig.game.Step(10);
        Assert.False(flash.IsPlaying);
    }

    [Fact]
    public void Stop_ends_the_flash_and_leaves_the_last_colour()
    {
        var (rig, flash, _) = Build();
        using var __ = rig;
        flash.CurrentHealth = 4;
        flash.PlayHitFeedback();
        rig.game.Step(5);
        flash.Stop();
        rig.game.Step();
        // Read one frame after Stop. The next 20 frames must leave the colour exactly as it is, so
        // the comparison has no tolerance.
        var held = flash.HitMaterial!.color;
        rig.game.Step(20);
        Assert.False(flash.IsPlaying);
        Assert.Equal(held, flash.HitMaterial.color);
        // A later hit starts a fresh sequence.
        flash.PlayHitFeedback();
        Assert.True(flash.IsPlaying);
    }

    [Fact]
    public void Without_thresholds_the_flash_settles_back_on_the_material_colour()
    {
        var (rig, flash, own) = Build();
        using var _ = rig;
        // With the list empty there is no health colour to pick, so the material's own colour is
        // where the flash ends.
        flash.healthColorThresholds.Clear();
        flash.CurrentHealth = 1;
        flash.PlayHitFeedback();
        rig.game.StepSeconds(1.2f);
        Assert.False(flash.IsPlaying);
        AssertColor(own.color, flash.HitMaterial!.color, 0.03f);
        Assert.Empty(rig.game.Errors);
    }

    private static void AssertColor(Color expected, Color actual, float tolerance)
    {
        Assert.InRange(actual.r, expected.r - tolerance, expected.r + tolerance);
        Assert.InRange(actual.g, expected.g - tolerance, expected.g + tolerance);
        Assert.InRange(actual.b, expected.b - tolerance, expected.b + tolerance);
    }
}
