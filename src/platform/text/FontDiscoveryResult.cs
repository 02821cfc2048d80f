namespace Qirtaly.Platform.Text;

/// <summary>What font discovery found: both fonts, or a message saying what is missing and how to install it.</summary>
public sealed class FontDiscoveryResult
{
    private FontDiscoveryResult(FontChoice? urdu, FontChoice? latin, FontFile? urduFont, FontFile? latinFont, IReadOnlyList<string> notes, string? error)
    {
        Urdu = urdu;
        Latin = latin;
        UrduFont = urduFont;
        LatinFont = latinFont;
        Notes = notes;
        Error = error;
    }

    /// <summary>The font for Arabic-script text and the Urdu digits.</summary>
    public FontChoice? Urdu { get; }

    /// <summary>The font for Latin text, European digits and punctuation.</summary>
    public FontChoice? Latin { get; }

    /// <summary>The Urdu font, read and checked; null when none was found.</summary>
    public FontFile? UrduFont { get; }

    /// <summary>The Latin font, read and checked; null when none was found.</summary>
    public FontFile? LatinFont { get; }

    /// <summary>Fonts fontconfig offered that could not be used and were passed over, each with the reason.</summary>
    public IReadOnlyList<string> Notes { get; }

    /// <summary>Why no usable fonts were found, with the command that installs them; null when both were found.</summary>
    public string? Error { get; }

    public bool Found => Error is null;

    internal static FontDiscoveryResult Success(FontChoice urdu, FontChoice latin, FontFile urduFont, FontFile latinFont, IReadOnlyList<string> notes) =>
        new(urdu, latin, urduFont, latinFont, notes, null);

    /// <summary>A remembered choice, not read yet.</summary>
    internal static FontDiscoveryResult Remembered(FontChoice urdu, FontChoice latin) => new(urdu, latin, null, null, [], null);

    internal static FontDiscoveryResult Failure(string error) => new(null, null, null, null, [], error);
}
