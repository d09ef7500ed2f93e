/*
 * Checks how fonts are located, read and rejected, working on real font files and on the
 * locale.json in the content folder beside the test binaries. Tests that go through FontSet or
 * FontLocator pass in a logger from Log() and judge the result by the faces returned and, where
 * messages matter, by the captured lines. Tests of FontFace.Load look at the loaded face or at the
 * message of the exception. The two fonts sit at fixed Linux paths, so the tests that name them
 * need both packages installed.
 */
using System.Text;
using System.Text.Json;
using NozzleRush.Engine;
using NozzleRush.Engine.Raylib.Text;

namespace NozzleRush.Desktop.Tests.UI;

/// <summary>Font discovery, collection faces and glyph coverage; all in managed code, no window.</summary>
public sealed class FontTests
{
    /// <summary>
    /// These paths are constants because attribute arguments must be known at compile time; the
    /// setting test also appends "#1" to this one.
    /// </summary>
    private const string MicroHei = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The list is filled by the event handler, so it keeps growing after this returns and a test
    /// reads it once the call under test is done. The console is off, which leaves the list as the
    /// place to look.
    /// </summary>
    private static (Logger log, List<(string message, LogType type)> lines) Log()
    {
        var log = new Logger { consoleEnabled = false };
        var lines = new List<(string, LogType)>();
        log.messageReceived += (m, _, t) => lines.Add((m, t));
        return (log, lines);
    }

    [Fact]
    public void The_found_fonts_have_a_glyph_for_every_character_of_the_locale_table()
    {
        var (log, lines) = Log();
        // With no font named in the setting, the faces must come from the search, so this also
        // checks the fonts of the machine it runs on.
        var fonts = FontSet.Create(null, ContentFolder, log);
        Assert.NotNull(fonts.chinese);
        var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentFolder, "locale.json")));
        var missing = new List<string>();
        var checkedCount = 0;
        foreach (var entry in table.RootElement.EnumerateObject())
        {
            foreach (var language in entry.Value.EnumerateObject())
            {
                // Runes rather than chars: a character outside the 16-bit range is looked up as
                // one code point, not as two surrogate halves that have no glyph.
                foreach (var rune in language.Value.GetString()!.EnumerateRunes())
                {
                    checkedCount++;
                    if (rune.Value == '\n')
                        continue; // a line break is laid out, not drawn
                    // White space may lack a glyph but must still be in Wanted; the line break
                    // above skips both checks. Gaps are collected, so one failure lists them all
                    // with entry and language.
                    if (!Rune.IsWhiteSpace(rune) && fonts.FaceFor(rune.Value) is null)
                        missing.Add($"{entry.Name}/{language.Name}: '{rune}'");
                    Assert.Contains(rune.Value, fonts.Wanted); // loaded up front, not on first draw
                }
            }
        }
        // Guards against an empty pass: with a nearly empty table the missing list would be empty
        // too.
        Assert.True(checkedCount > 200);
        Assert.Empty(missing);
        Assert.Empty(fonts.Missing());
        Assert.DoesNotContain(lines, l => l.type == LogType.Warning);
    }

    [Theory]
    [InlineData(MicroHei, 0, true, true)]
    [InlineData(MicroHei, 1, true, true)] // the collection's second face
    [InlineData(DejaVu, 0, false, true)]
    public void A_face_reads_from_single_files_and_collections(string path, int face, bool chinese, bool latin)
    {
        var f = FontFace.Load(path, face);
        // A face copied out of a collection is a standalone TrueType file.
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, f.Bytes[..4].ToArray());
        // True needs all four characters, simplified and traditional; the false expected of DejaVu
        // is met as soon as one is absent.
        Assert.Equal(chinese, f.Has('设') && f.Has('關') && f.Has('没') && f.Has('沒'));
        Assert.Equal(latin, f.Has('A') && f.Has('z'));
        // A private-use code point far above the 16-bit range, to show that Has can also say no.
        Assert.False(f.Has(0x10FFFD));
        Assert.InRange(f.Advance('M'), 0.5f, 1.1f);
        // Advances are in ems, and a Chinese glyph fills a whole one. Compared to one decimal:
        // 0.96 rounds to 1.0 and passes, 0.94 rounds to 0.9 and fails.
        if (chinese)
            Assert.Equal(1f, f.Advance('中'), 1);
    }

    [Fact]
    public void Bad_font_files_and_faces_are_errors_that_name_them()
    {
        var notFont = Path.Combine(ContentFolder, "locale.json");
        // The file exists and is readable, so the failure comes from its content and not from a
        // missing path.
        var ex = Assert.Throws<InvalidDataException>(() => FontFace.Load(notFont));
        Assert.Contains(notFont, ex.Message);
        ex = Assert.Throws<InvalidDataException>(() => FontFace.Load(MicroHei, 7));
        Assert.Contains("there is no face 7", ex.Message);
        // Face 0 is the valid index for a file that is not a collection, and the message differs
        // from the one for a collection that is too short.
        ex = Assert.Throws<InvalidDataException>(() => FontFace.Load(DejaVu, 1));
        Assert.Contains("single-face", ex.Message);
    }

    [Theory]
    [InlineData(MicroHei)] // the collection's tables point past the cut
    [InlineData(DejaVu)] // a single face cut inside its tables
    public void A_cut_off_font_file_is_an_error_that_names_it(string path)
    {
        var cut = Path.Combine(Path.GetTempPath(), $"nozzlerush-cut-{Guid.NewGuid():N}{Path.GetExtension(path)}");
        try
        {
            // Both streams must be closed before the load below, or the copy might still be partly
            // in the buffer or locked.
            using (var source = File.OpenRead(path))
            using (var target = File.Create(cut))
            {
                var head = new byte[64 * 1024];
                // Throws if the source is shorter than 64 KiB, so the copy has exactly 65,536
                // bytes and really is a truncated font.
                source.ReadExactly(head);
                target.Write(head);
            }
            var ex = Assert.Throws<InvalidDataException>(() => FontFace.Load(cut));
            Assert.Contains(cut, ex.Message);
            Assert.Contains("lies outside the file", ex.Message);
        }
        finally
        {
            File.Delete(cut);
        }
    }

    [Theory]
    [InlineData(MicroHei + "#1", "wqy-microhei.ttc", 1)]
    [InlineData(DejaVu, "DejaVuSans.ttf", 0)]
    public void The_font_setting_picks_the_file_and_face(string setting, string file, int face)
    {
        var (log, _) = Log();
        // With the system search off, a setting that was ignored could not be hidden by an
        // installed font.
        var (latin, chinese) = FontLocator.Locate(setting, log, searchSystem: false);
        // A font without Chinese, such as DejaVu, lands in the Latin slot, so the check takes
        // whichever slot the setting filled.
        var found = chinese ?? latin;
        Assert.NotNull(found);
        Assert.EndsWith(file, found.path);
        Assert.Equal(face, found.index);
    }

    [Fact]
    public void Without_a_Chinese_font_one_warning_names_the_fix_and_Latin_still_lays_out()
    {
        var (log, lines) = Log();
        // The search is off so that an installed Chinese font cannot fill the gap this test needs.
        var fonts = FontSet.Create(DejaVu, ContentFolder, log, searchSystem: false);
        Assert.Null(fonts.chinese);
        var warning = Assert.Single(lines, l => l.type == LogType.Warning);
        Assert.Contains(FontLocator.ChineseFontPackage, warning.message);
        Assert.Contains("--font", warning.message);
        Assert.NotNull(fonts.FaceFor('A'));
        Assert.Contains('关', fonts.Missing());
        Assert.True(fonts.Advance('W') > 0f);
    }

    [Fact]
    public void A_bad_font_setting_is_an_error_and_the_system_fonts_take_over()
    {
        var (log, lines) = Log();
        // The search stays on here: the bad path must be logged rather than thrown, and a Chinese
        // face must still turn up.
        var (_, chinese) = FontLocator.Locate("/nonexistent/font.ttf", log);
        Assert.NotNull(chinese);
        Assert.Contains(lines, l => l.type == LogType.Error && l.message.Contains("/nonexistent/font.ttf"));
    }
}
