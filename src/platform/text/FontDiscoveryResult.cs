namespace Qirtaly.Platform.Text;

/// <summary>What font discovery found: the fonts of both Urdu faces and the Latin font, or a message saying what is missing and how to install it.</summary>
public sealed class FontDiscoveryResult
{
    private FontDiscoveryResult(FontChoice? nastaliq, FontChoice? naskh, FontChoice? latin, FontFile? nastaliqFont, FontFile? naskhFont, FontFile? latinFont,
        IReadOnlyList<string> notes, string? error)
    {
        Urdu = nastaliq;
        Naskh = naskh;
        Latin = latin;
        UrduFont = nastaliqFont;
        NaskhFont = naskhFont;
        LatinFont = latinFont;
        Notes = notes;
        Error = error;
    }

    /// <summary>The font of the default Urdu face, Nastaliq (Naskh's when Nastaliq is not installed; the --font file when one is given).</summary>
    public FontChoice? Urdu { get; }

    /// <summary>The font of the Naskh face (Nastaliq's when no Naskh font is installed; the --font file when one is given).</summary>
    public FontChoice? Naskh { get; }

    /// <summary>The font for Latin text, European digits and punctuation.</summary>
    public FontChoice? Latin { get; }

    /// <summary>The default Urdu face's font, read and checked; null when none was found.</summary>
    public FontFile? UrduFont { get; }

    /// <summary>The Naskh face's font, read and checked; null when none was found.</summary>
    public FontFile? NaskhFont { get; }

    /// <summary>The Latin font, read and checked; null when none was found.</summary>
    public FontFile? LatinFont { get; }

    /// <summary>Fonts fontconfig offered that could not be used and were passed over, each with the reason, and a face that stands in for a missing one.</summary>
    public IReadOnlyList<string> Notes { get; }

    /// <summary>Why no usable fonts were found, with the command that installs them; null when they were found.</summary>
    public string? Error { get; }

    public bool Found => Error is null;

    /// <summary>The fonts as the text renderer uses them.</summary>
    public FontPair Fonts() => new(UrduFont!, NaskhFont!, LatinFont!);

    internal static FontDiscoveryResult Success(FontChoice nastaliq, FontChoice naskh, FontChoice latin, FontFile nastaliqFont, FontFile naskhFont, FontFile latinFont,
        IReadOnlyList<string> notes) =>
        new(nastaliq, naskh, latin, nastaliqFont, naskhFont, latinFont, notes, null);

    internal static FontDiscoveryResult Failure(string error) => new(null, null, null, null, null, null, [], error);
}
