using Qirtaly.Platform.Text;

namespace Qirtaly.LevelGen;

/// <summary>The display form of a word, as the game's preview shows it: the platform's shaper.</summary>
public static class Shaping
{
    public static string Shape(string word) => ArabicShaper.Shape(word);

    /// <summary>
    /// True when the shaper really shapes: a joined pair of letters must come back in presentation
    /// forms. A stand-in that returns its input would fill tbl_meaning with text the meaning
    /// lookup can never match, so the databases are not written with it.
    /// </summary>
    public static bool Ready => Shape("با") != "با";
}
