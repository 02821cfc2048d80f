/*
 * Checks the choice between the Nastaliq and Naskh faces through the settings panel, the store and
 * the drawn frame. A press must change the face of the next frame and the stored value, and a
 * second host on the same store must start with that face. Which fonts a text uses is not read
 * from the frame: Drawn lays the text out again in a given face and lists the font files its
 * glyphs come from.
 */
using Qirtaly.Levels;
using Qirtaly.Menus;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;
using Qirtaly.Tests.Platform.Text;

namespace Qirtaly.Tests.Game.Menus;

/// <summary>The settings' choice of the Urdu face: its key, what a press changes, and what a restart keeps.</summary>
public sealed class FaceChoiceTests
{
    /// <summary>
    /// One character of Arabic script is enough, so a text that mixes scripts counts as Urdu.
    /// </summary>
    private static bool HasUrdu(string text) => text.Any(c => FontPair.IsArabicScript(c));

    /// <summary>The fonts each Urdu text of a frame is drawn with, laid out in a face.</summary>
    private static List<string> Drawn(IEnumerable<string> texts, UrduFace face)
    {
        var fonts = FontPairTests.Noto();
        fonts.Face = face;
        // One entry for each Urdu text, holding its distinct font file names joined by commas, so
        // the list's length is the number of Urdu texts. A glyph without a font shows as "none".
        return [.. texts.Where(HasUrdu).Select(t => string.Join(",", fonts.Layout(t).SelectMany(l => l.Glyphs).Select(g => Path.GetFileName(g.Font?.Path ?? "none")).Distinct()))];
    }

    [Theory]
    [InlineData(Qirtaly.Scenes.Scenes.Menu, "Sound")]
    [InlineData(Qirtaly.Scenes.Scenes.Level, "Settings")]
    public void A_press_on_Naskh_draws_every_Urdu_text_in_Naskh_from_the_next_frame_and_Nastaliq_back(int scene, string settings)
    {
        var store = new MemoryPreferenceStore();
        var host = scene == Qirtaly.Scenes.Scenes.Level ? MenuFixture.Play(Category.Beginner, 1, store) : MenuFixture.Run(store);
        Assert.Equal(UrduFace.Nastaliq, host.LastDraw.Face);
        host.Press(settings, 1.6f);
        // The draw list is filled again later: what it held is kept here.
        Assert.Equal(UrduFace.Nastaliq, host.LastDraw.Face);
        var before = host.DrawnTexts.ToList();
        int urduTexts = before.Count(HasUrdu);
        // The checks on all texts below would pass on an empty list, so the screen must first be
        // shown to hold enough Urdu.
        Assert.True(urduTexts > 5, $"only {urduTexts} Urdu texts drawn");

        host.Press("Naskh");
        host.Step();

        var after = host.LastDraw;
        Assert.Equal(UrduFace.Naskh, after.Face);
        Assert.Equal(FaceChoice.NaskhValue, store.GetString(FaceChoice.Key));
        // Every Urdu text on the screen is drawn with Naskh's glyphs now, none with Nastaliq's.
        var naskh = Drawn(after.Texts.Select(t => t.Text), after.Face);
        Assert.All(naskh, fonts => Assert.DoesNotContain("Nastaliq", fonts));
        Assert.All(Drawn(before, UrduFace.Nastaliq), fonts => Assert.DoesNotContain("Naskh", fonts));
        // The same number of Urdu texts before and after shows that none vanished with the change
        // of face.
        Assert.Equal(urduTexts, naskh.Count);

        host.Press("Nastaliq");
        host.Step();
        Assert.Equal(UrduFace.Nastaliq, host.LastDraw.Face);
        Assert.Equal(FaceChoice.NastaliqValue, store.GetString(FaceChoice.Key));
    }

    [Fact]
    public void The_face_chosen_is_the_face_of_the_first_frame_after_a_restart_and_its_button_is_lit()
    {
        var store = new MemoryPreferenceStore();
        var first = MenuFixture.Run(store);
        first.Press("Sound", 1.6f);
        first.Press("Naskh");

        // The two runs share only the store, so the face must have been saved by the press itself.
        var again = MenuFixture.Run(store);
        Assert.Equal(UrduFace.Naskh, again.World.UrduFace);
        // Checked before anything is pressed or stepped here, so a first frame in the default face
        // would fail.
        Assert.Equal(UrduFace.Naskh, again.LastDraw.Face);
        again.Press("Sound", 1.6f);
        var choice = again.Shown("FaceChoice").Get<FaceChoice>();
        Assert.Equal(choice.chosen, choice.naskh_btn!.Color);
        Assert.Equal(choice.other, choice.nastaliq_btn!.Color);
    }

    /// <summary>
    /// NASKH in capitals counts as unknown, so stored values are matched by case.
    /// </summary>
    [Theory]
    [InlineData("gothic")]
    [InlineData("")]
    [InlineData("NASKH")]
    public void A_stored_value_the_game_does_not_know_draws_Nastaliq(string stored)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(FaceChoice.Key, stored);
        var host = MenuFixture.Run(store);
        Assert.Equal(UrduFace.Nastaliq, host.LastDraw.Face);
        host.Press("Sound", 1.6f);
        var choice = host.Shown("FaceChoice").Get<FaceChoice>();
        // The lit button must agree with the face drawn, even when the stored value names neither.
        Assert.Equal(choice.chosen, choice.nastaliq_btn!.Color);
    }
}
