/*
 * Checks which fonts FontDiscovery.Find settles on, and what it reports when it cannot, using the
 * installed Noto files and a temporary folder. A test usually skips if Noto is absent, fills the
 * folder through FolderWith or DamagedNaskh, calls Find with a folder or an override path, and
 * then looks at Found, the chosen faces, Notes and Error. Notes are checked where a result was
 * found, Error where none was.
 */
using Qirtaly.Platform.Text;
using Xunit;

namespace Qirtaly.Tests.Platform.Text;

public sealed class FontDiscoveryTests : IDisposable
{
    private const string NotoFolder = "/usr/share/fonts/truetype/noto";
    private const string Naskh = NotoFolder + "/NotoNaskhArabic-Regular.ttf";
    private const string Nastaliq = NotoFolder + "/NotoNastaliqUrdu-Regular.ttf";

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so every case starts with an
    /// empty folder of its own and Dispose removes it afterwards.
    /// </summary>
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("qirtaly-font-tests-");

    public void Dispose() => folder.Delete(recursive: true);

    private static void RequireNoto()
    {
        // Assert.Skip throws, so nothing after this call runs in the test that made it. It must
        // come before the first read or copy of a Noto file.
        if (!File.Exists(Naskh) || !File.Exists(Nastaliq))
            Assert.Skip($"{Naskh} or {Nastaliq} is not installed (apt-get install fonts-noto-core)");
    }

    /// <summary>Writes a damaged copy of Noto Naskh Arabic Regular into the folder, under its own name.</summary>
    private string DamagedNaskh(string damage)
    {
        // The damage is done to a copy in memory, and the installed font is only read. Keeping the
        // usual file name makes the copy look like the real font to a search of the folder.
        var font = new FontBytes(File.ReadAllBytes(Naskh));
        font.Damage(damage);
        string path = Path.Combine(folder.FullName, "NotoNaskhArabic-Regular.ttf");
        File.WriteAllBytes(path, font.Data);
        return path;
    }

    private string FolderWith(params string[] fonts)
    {
        // File.Copy does not overwrite: a name already in the folder throws. After DamagedNaskh,
        // the regular Naskh must therefore not be passed here.
        foreach (var font in fonts)
            File.Copy(font, Path.Combine(folder.FullName, Path.GetFileName(font)));
        return folder.FullName;
    }

    [Fact]
    public void Installed_fonts_give_Noto_Nastaliq_Urdu_and_Noto_Naskh_Arabic_for_Urdu_and_Noto_Sans_for_Latin()
    {
        RequireNoto();
        // The first options search the installed fonts at large and the second just the Noto
        // folder; both must come to the same files, with no note about a substitute.
        foreach (var options in new[] { new FontDiscoveryOptions(), new FontDiscoveryOptions { FontFolder = NotoFolder } })
        {
            var found = FontDiscovery.Find(options);

            Assert.True(found.Found, found.Error);
            Assert.Equal("Noto Nastaliq Urdu", found.Urdu!.Family);
            Assert.Equal(Nastaliq, found.Urdu.Path);
            Assert.Equal("Noto Naskh Arabic", found.Naskh!.Family);
            Assert.Equal(Naskh, found.Naskh.Path);
            Assert.Equal("Noto Sans", found.Latin!.Family);
            Assert.Empty(found.Notes);
        }
    }

    [Fact]
    public void An_empty_folder_names_what_is_missing_and_how_to_install_it()
    {
        // No RequireNoto here: the folder is empty by design, so the outcome does not depend on
        // the Noto files.
        var found = FontDiscovery.Find(new FontDiscoveryOptions { FontFolder = folder.FullName });

        Assert.False(found.Found);
        Assert.Null(found.Urdu);
        Assert.Contains("Noto Nastaliq Urdu", found.Error);
        Assert.Contains("apt-get install fonts-noto-core", found.Error);
    }

    [Fact]
    public void Without_Nastaliq_Urdu_is_drawn_in_Naskh_with_one_note_and_the_other_way_round()
    {
        RequireNoto();
        var onlyNaskh = FontDiscovery.Find(new FontDiscoveryOptions { FontFolder = FolderWith(Naskh, NotoFolder + "/NotoSans-Regular.ttf") });
        Assert.True(onlyNaskh.Found, onlyNaskh.Error);
        Assert.Equal("Noto Naskh Arabic", onlyNaskh.Urdu!.Family);
        // One font stands in for both faces, and the same loaded object is shared rather than the
        // file being loaded twice.
        Assert.Same(onlyNaskh.UrduFont, onlyNaskh.NaskhFont);
        Assert.Contains("Noto Nastaliq Urdu is not installed", Assert.Single(onlyNaskh.Notes));

        // The folder is turned round in place. Noto Sans stays from the first half, so a Latin
        // font is still there and the missing Naskh is the one difference.
        File.Delete(Path.Combine(folder.FullName, "NotoNaskhArabic-Regular.ttf"));
        File.Copy(Nastaliq, Path.Combine(folder.FullName, "NotoNastaliqUrdu-Regular.ttf"));
        var onlyNastaliq = FontDiscovery.Find(new FontDiscoveryOptions { FontFolder = folder.FullName });
        Assert.True(onlyNastaliq.Found, onlyNastaliq.Error);
        Assert.Equal("Noto Nastaliq Urdu", onlyNastaliq.Naskh!.Family);
        Assert.Contains("No Naskh font", Assert.Single(onlyNastaliq.Notes));
    }

    [Fact]
    public void Without_a_Latin_font_the_message_says_so()
    {
        RequireNoto();
        // Naskh alone covers Urdu, yet the result must still be not found: a Latin font is
        // required, not optional.
        var found = FontDiscovery.Find(new FontDiscoveryOptions { FontFolder = FolderWith(Naskh) });

        Assert.False(found.Found);
        Assert.Contains("Latin", found.Error);
        Assert.Contains("apt-get install fonts-noto-core", found.Error);
    }

    /// <summary>
    /// Each row is a file name inside the test folder and a piece of the error it must give. The
    /// name also selects the kind of fault, since the test writes a fixed set of files.
    /// </summary>
    public static TheoryData<string, string> BadOverrides => new()
    {
        { "missing.ttf", "does not exist" },
        { "not-a-font.ttf", "cannot be used" },
        { "NotoSans-Regular.ttf", "has no glyph for" },
        { "NotoNaskhArabic-Regular.ttf", "cut short or damaged" }, // a cut copy, with the sound fonts still installed
    };

    [Theory]
    [MemberData(nameof(BadOverrides))]
    public void A_font_override_that_cannot_draw_Urdu_is_refused_with_a_clear_error(string file, string expected)
    {
        RequireNoto();
        // The same three files are written for every row, and none is called missing.ttf, which is
        // what makes the first row a path that does not exist.
        File.WriteAllText(Path.Combine(folder.FullName, "not-a-font.ttf"), "this is text, not a font");
        File.Copy(NotoFolder + "/NotoSans-Regular.ttf", Path.Combine(folder.FullName, "NotoSans-Regular.ttf"));
        File.WriteAllBytes(Path.Combine(folder.FullName, "NotoNaskhArabic-Regular.ttf"), File.ReadAllBytes(Naskh)[..20000]);
        string path = Path.Combine(folder.FullName, file);

        // No FontFolder is given, so the installed fonts could serve if the search went on. Found
        // must be false all the same: a bad override is an error, not a reason to fall back.
        var found = FontDiscovery.Find(new FontDiscoveryOptions { UrduFontPath = path });

        Assert.False(found.Found);
        Assert.Contains(expected, found.Error);
        Assert.Contains(path, found.Error);
    }

    [Fact]
    public void A_damaged_font_found_through_fontconfig_is_passed_over_for_the_next_one()
    {
        RequireNoto();
        // Damage fontconfig does not see: the preferred file is listed with all its letters.
        string damaged = DamagedNaskh("composite glyphs made of themselves");
        // The bold Naskh is the sound font to fall back on. Nastaliq and Noto Sans are added so
        // that nothing else is missing, which keeps the notes down to the one about the damaged
        // file.
        FolderWith(NotoFolder + "/NotoNaskhArabic-Bold.ttf", NotoFolder + "/NotoSans-Regular.ttf", Nastaliq);

        var found = FontDiscovery.Find(new FontDiscoveryOptions { FontFolder = folder.FullName });

        Assert.True(found.Found, found.Error);
        Assert.EndsWith("NotoNaskhArabic-Bold.ttf", found.Naskh!.Path);
        // The face reported and the font actually loaded must be the same file, or the report
        // would still describe the one passed over.
        Assert.Equal(found.Naskh.Path, found.NaskhFont!.Path);
        string note = Assert.Single(found.Notes);
        Assert.Contains(damaged, note);
        Assert.Contains("is made of itself", note);
    }

    [Fact]
    public void When_every_font_found_is_damaged_the_message_names_them_and_how_to_reinstall()
    {
        RequireNoto();
        // The damaged file is the only font here for Urdu; Noto Sans has none of its letters, as
        // the override test shows. With no next font to try, the reason moves from Notes to Error.
        string damaged = DamagedNaskh("instructions longer than the glyph");
        FolderWith(NotoFolder + "/NotoSans-Regular.ttf");

        var found = FontDiscovery.Find(new FontDiscoveryOptions { FontFolder = folder.FullName });

        Assert.False(found.Found);
        Assert.Contains(damaged, found.Error);
        Assert.Contains("apt-get install --reinstall fonts-noto-core", found.Error);
    }

    [Fact]
    public void A_font_override_that_covers_Urdu_is_used_instead_of_the_search()
    {
        RequireNoto();
        string copy = Path.Combine(folder.FullName, "MyUrdu.ttf");
        File.Copy(Naskh, copy);

        var found = FontDiscovery.Find(new FontDiscoveryOptions { UrduFontPath = copy });

        Assert.True(found.Found, found.Error);
        Assert.Equal(copy, found.Urdu!.Path);
        Assert.Equal(copy, found.Naskh!.Path); // both faces: the file given, never another in silence
    }
}
