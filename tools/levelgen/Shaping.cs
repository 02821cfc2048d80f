using Qirtaly.Platform.Text;

namespace Qirtaly.LevelGen;

/// <summary>The display form of a word, as the game's preview shows it: the platform's shaper.</summary>
public static class Shaping
{
    public static string Shape(string word) => ArabicShaper.Shape(word);

    /// <summary>
    /// True when the shaper gives the display form the meaning lookup matches: composed, diacritics
    /// dropped, Urdu digits. A stand-in that returns its input would fill tbl_meaning with text the
    /// lookup can never match, so the databases are not written with it.
    /// </summary>
    public static bool Ready => Shape("\u06C1\u0654\u064E1") == "\u06C2\u06F1";
}
