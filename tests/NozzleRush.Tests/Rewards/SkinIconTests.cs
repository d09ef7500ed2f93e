/*
 * Checks the pictures SkinIcons makes from skin models by reading their raw pixels, and checks the
 * models themselves part by part. Three helpers reduce a sprite to a covered share, a mean colour
 * or a difference in outline, and the first test uses them to compare every pair of skins. Pixels
 * are four bytes each, red, green, blue and alpha, in square pictures of SkinIcons.Size. The
 * shipped skins' icons are read only after SkinIcons.Ensure has run on them, while the box test
 * paints its own model directly.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Rewards;

/// <summary>The skins' pictures, painted from their own models.</summary>
public sealed class SkinIconTests
{
    /// <summary>
    /// Starts at index 3 and steps by 4 to visit alpha bytes alone. A pixel counts as covered from
    /// alpha 128 up, and the result is a share of the whole square from 0 to 1.
    /// </summary>
    private static float Coverage(Sprite s)
    {
        var covered = 0;
        for (var i = 3; i < s.pixels!.Length; i += 4)
            covered += s.pixels[i] > 127 ? 1 : 0;
        return covered / (float)(SkinIcons.Size * SkinIcons.Size);
    }

    /// <summary>
    /// Averages covered pixels only, so the clear background does not darken the result. Dividing
    /// by 255 puts each channel in 0 to 1; with no covered pixel, the divisor of at least 1 gives
    /// black instead of NaN.
    /// </summary>
    private static Vector3 MeanColour(Sprite s)
    {
        var sum = Vector3.Zero;
        var n = 0;
        for (var i = 0; i < s.pixels!.Length; i += 4)
        {
            if (s.pixels[i + 3] < 128)
                continue;
            sum += new Vector3(s.pixels[i], s.pixels[i + 1], s.pixels[i + 2]);
            n++;
        }
        return sum / Math.Max(1, n) / 255f;
    }

    /// <summary>
    /// The share of pixels covered in one picture but not in the other: 0 for the same outline, 1
    /// for exact opposites. Both sprites must have the same size, as one index walks the two
    /// arrays.
    /// </summary>
    private static float ShapeDifference(Sprite a, Sprite b)
    {
        var differ = 0;
        for (var i = 3; i < a.pixels!.Length; i += 4)
            differ += (a.pixels[i] > 127) != (b.pixels![i] > 127) ? 1 : 0;
        return differ / (float)(SkinIcons.Size * SkinIcons.Size);
    }

    [Fact]
    public void Eight_shipped_skins_each_get_an_icon_and_a_black_silhouette_that_tell_them_apart()
    {
        using var rig = new RewardRig();
        var skins = rig.gm.skins;
        Assert.Equal(8, skins.Length);
        Assert.Equal(8, skins.Select(s => s.id).Distinct().Count());
        Assert.Equal(7, rig.gm.progressSkins.Length);
        Assert.DoesNotContain(skins[0], rig.gm.progressSkins);
        foreach (var skin in skins)
        {
            // This loop has to finish for every skin before the pairs below are compared, since
            // they read icons it ensures.
            SkinIcons.Ensure(skin);
            Assert.InRange(Coverage(skin.icon!), 0.08f, 0.8f);
            var black = skin.blackIcon!.pixels!;
            var icon = skin.icon!.pixels!;
            for (var i = 0; i < black.Length; i += 4)
            {
                Assert.Equal(icon[i + 3], black[i + 3]);
                // Bytes cannot be negative, so a sum of 0 means that all three channels are 0.
                Assert.Equal(0, black[i] + black[i + 1] + black[i + 2]);
            }
        }
        for (var a = 0; a < skins.Length; a++)
        {
            // Starting at a + 1 visits each pair once and skips comparing a skin with itself: 28
            // pairs for 8 skins.
            for (var b = a + 1; b < skins.Length; b++)
            {
                var shape = ShapeDifference(skins[a].blackIcon!, skins[b].blackIcon!);
                var colour = Vector3.Distance(MeanColour(skins[a].icon!), MeanColour(skins[b].icon!));
                // Both limits must be passed, so two skins with one outline fail even when their
                // colours differ widely.
                Assert.True(shape > 0.04f && colour > 0.08f, $"{skins[a].id} and {skins[b].id} look alike (shape {shape:0.000}, colour {colour:0.000})");
            }
        }
    }

    /// <summary>The parts every skin keeps from the standard nozzle, back to front.</summary>
    private static readonly string[] NozzleParts = ["Body", "Wand", "Collar", "Mouth", "Rim"];

    [Fact]
    public void Every_skin_is_the_standard_nozzle_in_its_own_colours_with_a_shape_of_its_own()
    {
        using var rig = new RewardRig();
        var skins = rig.gm.skins;
        var standard = skins[0].model!;
        var standardParts = standard.GetComponentsInChildren<MeshRenderer>().Select(r => r.gameObject.name).ToHashSet();
        Color Colour(GameObject model, string part) => model.transform.Find(part)!.GetComponent<MeshRenderer>()!.sharedMaterial!.color;
        foreach (var skin in skins)
        {
            var model = skin.model!;
            Assert.Equal(standard.transform.localScale, model.transform.localScale);
            // Back to front along the nozzle's axis, the mouth a cone flaring forward, as on the standard one.
            var z = NozzleParts.Select(p => model.transform.Find(p)?.localPosition.Z ?? float.NaN).ToArray();
            // A missing part yields NaN, which sorts first and equals itself in SequenceEqual. A
            // missing Body could therefore pass the order check, and only the finite test catches
            // it.
            Assert.True(z.SequenceEqual(z.Order()) && z.All(float.IsFinite), $"{skin.id}: parts out of order ({string.Join(", ", z)})");
            Assert.Equal("meshes/cone", model.transform.Find("Mouth")!.GetComponent<MeshRenderer>()!.mesh!.name);
            if (skin == skins[0])
                continue;
            // Parts are told apart by name alone, so a skin's extra part needs a name that the
            // standard model does not use.
            var own = model.GetComponentsInChildren<MeshRenderer>().Select(r => r.gameObject.name).Where(n => !standardParts.Contains(n)).ToList();
            Assert.True(own.Count > 0, $"{skin.id} has no part of its own");
            Assert.NotEqual(Colour(standard, "Body"), Colour(model, "Body"));
            Assert.NotEqual(Colour(standard, "Mouth"), Colour(model, "Mouth"));
        }
    }

    [Fact]
    public void A_third_of_the_win_screens_fill_colours_a_good_part_of_every_long_skin()
    {
        using var rig = new RewardRig();
        foreach (var skin in rig.gm.skins)
        {
            SkinIcons.Ensure(skin);
            var icon = skin.icon!;
            var rect = icon.rect;
            Assert.Equal(rect, skin.blackIcon!.rect);
            int inside = 0, outside = 0, lowThird = 0;
            for (var y = 0; y < SkinIcons.Size; y++)
            {
                for (var x = 0; x < SkinIcons.Size; x++)
                {
                    // Any alpha above 0 counts here, unlike the half-alpha limit of the helpers,
                    // so even a faint edge pixel outside the rectangle is caught.
                    if (icon.pixels![(y * SkinIcons.Size + x) * 4 + 3] == 0)
                        continue;
                    if (y < rect.y || y >= rect.y + rect.height)
                        outside++;
                    else
                        inside++;
                    // The fill climbs from the drawn rectangle's bottom row (rows run top to bottom).
                    if (y >= rect.y + rect.height * 2f / 3f)
                        lowThird++;
                }
            }
            // Checked first because the low-third count has no lower bound of its own; with
            // nothing outside, it is a true subset of the inside count.
            Assert.Equal(0, outside);
            // The bottom third must hold more than a twentieth of the drawn pixels: with 2000
            // inside, at least 101.
            Assert.True(lowThird > inside / 20, $"{skin.id}: a third of the fill colours {lowThird} of {inside} pixels");
        }
    }

    [Fact]
    public void A_red_box_paints_red_and_lit_in_the_middle_with_clear_corners()
    {
        using var game = new Engine.Testing.GameHarness();
        var model = GameObject.CreateTemplate("Box");
        var part = new GameObject("Part", model.transform);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.mesh = Primitives.Cube(1);
        renderer.sharedMaterial = new Material { color = new Color(1f, 0f, 0f) };
        var (icon, black) = SkinIcons.Paint(model, "box");
        var p = icon.pixels!;
        // Gives the index of a pixel's red byte; adding 1, 2 or 3 reaches green, blue and alpha.
        int At(int x, int y) => (y * SkinIcons.Size + x) * 4;
        var centre = At(SkinIcons.Size / 2, SkinIcons.Size / 2);
        Assert.Equal(255, p[centre + 3]);
        // Shading may darken the red, so it only has to exceed 100, while green and blue stay
        // exactly 0 as the material has none.
        Assert.True(p[centre] > 100 && p[centre + 1] == 0 && p[centre + 2] == 0, "red, shaded");
        Assert.Equal(0, p[At(0, 0) + 3]);
        Assert.Equal(0, black.pixels![centre]);
        Assert.Equal(255, black.pixels[centre + 3]);
        // Faces turned to the light are brighter than faces turned away.
        var shades = new HashSet<byte>();
        for (var i = 0; i < p.Length; i += 4)
        {
            // Only fully opaque pixels are collected, so a blended edge cannot pass for a second
            // face's shade.
            if (p[i + 3] == 255)
                shades.Add(p[i]);
        }
        Assert.True(shades.Count >= 2, "the box's faces are lit differently");
    }
}
