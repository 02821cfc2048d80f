namespace Qirtaly.Platform.Text;

/// <summary>What font discovery found: both fonts, or a message saying what is missing and how to install it.</summary>
public sealed class FontDiscoveryResult
{
    private FontDiscoveryResult(FontChoice? urdu, FontChoice? latin, string? error)
    {
        Urdu = urdu;
        Latin = latin;
        Error = error;
    }

    /// <summary>The font for Arabic-script text and the Urdu digits.</summary>
    public FontChoice? Urdu { get; }

    /// <summary>The font for Latin text, European digits and punctuation.</summary>
    public FontChoice? Latin { get; }

    /// <summary>Why no usable fonts were found, with the command that installs them; null when both were found.</summary>
    public string? Error { get; }

    public bool Found => Error is null;

    internal static FontDiscoveryResult Success(FontChoice urdu, FontChoice latin) => new(urdu, latin, null);

    internal static FontDiscoveryResult Failure(string error) => new(null, null, error);
}
