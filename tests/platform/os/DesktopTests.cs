/*
 * Exercises two platform services against real files: the hold that lets one copy use a data
 * folder, and the search for the Urdu, Naskh and Latin fonts. xUnit builds a new instance for each
 * test, so each gets its own temporary folder, which Dispose deletes afterwards. The font test
 * fills subfolders with copies of installed Noto fonts and passes them as the places to search, so
 * the result depends on those folders' contents and order.
 */
using Qirtaly.Platform.OS;
using Qirtaly.Platform.Text;

namespace Qirtaly.Tests.Platform.OS;

public sealed class DesktopTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("qirtaly-desktop-tests-");

    public void Dispose() => folder.Delete(recursive: true);

    private static readonly GameNames Names = new() { Title = "Qirtaly", FileName = "qirtaly", LogFile = "qirtaly.log" };

    [Fact]
    public void One_copy_holds_a_data_folder_until_it_lets_go_and_another_folder_is_free_meanwhile()
    {
        string saves = folder.CreateSubdirectory("saves").FullName;
        string other = folder.CreateSubdirectory("other").FullName;

        // Not a using declaration, because this hold must end midway through the test, before the
        // third attempt on the same folder.
        var first = Desktop.Current.HoldSingleCopy(saves, Names);
        Assert.NotNull(first);
        // A refused hold comes back as null, not as an exception, even when the same process has
        // the first one.
        Assert.Null(Desktop.Current.HoldSingleCopy(saves, Names));
        using (var elsewhere = Desktop.Current.HoldSingleCopy(other, Names))
            Assert.NotNull(elsewhere);
        first.Dispose();
        using var again = Desktop.Current.HoldSingleCopy(saves, Names);
        Assert.NotNull(again);
    }

    private const string Noto = "/usr/share/fonts/truetype/noto/";

    /// <summary>
    /// Makes a subfolder holding just the named fonts; with no names it stays empty. File.Copy
    /// throws if a font is not installed, so the skip check must come before the first call.
    /// </summary>
    private string FolderOf(string name, params string[] fonts)
    {
        string made = folder.CreateSubdirectory(name).FullName;
        foreach (string font in fonts)
            File.Copy(Noto + font, Path.Combine(made, font));
        return made;
    }

    // Windows' way: fonts by their files' names, the game's own folder first, then the system's.
    [Fact]
    public void Fonts_are_found_in_the_games_own_folder_first_then_in_the_systems()
    {
        if (!File.Exists(Noto + "NotoNastaliqUrdu-Regular.ttf"))
            Assert.Skip("fonts-noto-core is not installed (apt-get install fonts-noto-core)");
        string own = FolderOf("own", "NotoNastaliqUrdu-Regular.ttf", "NotoNaskhArabic-Regular.ttf");
        string system = FolderOf("system", "NotoNastaliqUrdu-Regular.ttf", "NotoSans-Regular.ttf");

        // Nastaliq lies in both folders, so its path proves the search order; Naskh is only in own
        // and Sans only in system, so both folders must be searched.
        var found = FontDiscovery.Find(new FontDiscoveryOptions { Places = new FontPlaces(own, [own, system], "install it", "install it again") });

        Assert.True(found.Found, found.Error);
        Assert.Equal(Path.Combine(own, "NotoNastaliqUrdu-Regular.ttf"), found.Urdu!.Path);
        Assert.Equal(Path.Combine(own, "NotoNaskhArabic-Regular.ttf"), found.Naskh!.Path);
        Assert.Equal(Path.Combine(system, "NotoSans-Regular.ttf"), found.Latin!.Path);
        Assert.Empty(found.Notes);

        // Nastaliq only where the system keeps it: found there; Naskh nowhere: Nastaliq draws both, with a note.
        string bare = FolderOf("bare");
        var onlySystem = FontDiscovery.Find(new FontDiscoveryOptions { Places = new FontPlaces(bare, [bare, system], "install it", "install it again") });
        Assert.True(onlySystem.Found, onlySystem.Error);
        Assert.Equal(Path.Combine(system, "NotoNastaliqUrdu-Regular.ttf"), onlySystem.Naskh!.Path);
        Assert.Contains(onlySystem.Notes, note => note.Contains("install Noto Naskh Arabic with: install it", StringComparison.Ordinal));

        var none = FontDiscovery.Find(new FontDiscoveryOptions { Places = new FontPlaces(bare, [bare], "install it", "install it again") });
        Assert.False(none.Found);
        // The comma matters: it tells the third argument, "install it", from the fourth, "install
        // it again".
        Assert.Contains("Install them with: install it,", none.Error);
    }
}
