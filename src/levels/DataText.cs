using System.Text;
using Qirtaly.Platform.Services;

namespace Qirtaly.Levels;

/// <summary>How the game's data files (the levels, the dictionary, the frequency list, the daily roots) are read.</summary>
internal static class DataText
{
    /// <summary>
    /// The file's text: at most <paramref name="limit"/> bytes of strict UTF-8. A file that cannot be read, is
    /// too large or is not UTF-8 is a broken pack, told under <paramref name="name"/>.
    /// </summary>
    public static string Read(string path, long limit, string what, string name)
    {
        try
        {
            return new UTF8Encoding(false, true).GetString(FileChecks.ReadAtMost(path, limit, what));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            throw new LevelPackException($"{name}: cannot be read: {e.Message}", e);
        }
    }
}
