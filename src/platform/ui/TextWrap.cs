using System.Text;

namespace Qirtaly.Platform.UI;

/// <summary>Line breaking for texts drawn in a box of a known width, counted in characters.</summary>
public static class TextWrap
{
    /// <summary>
    /// Breaks each line at spaces so that no line is longer than the columns. A longer word stays whole, unless
    /// <paramref name="breakAfter"/> names characters it may be broken after (such as '/' in a path).
    /// </summary>
    public static string Wrap(string text, int columns, string breakAfter = "")
    {
        var result = new StringBuilder();
        foreach (var line in text.Split('\n'))
        {
            if (result.Length > 0)
                result.Append('\n');
            int lineLength = 0;
            foreach (var whole in line.Split(' '))
            {
                foreach (var word in Pieces(whole, columns, breakAfter))
                {
                    bool glued = word.Glued;
                    if (lineLength > 0 && lineLength + (glued ? 0 : 1) + word.Text.Length > columns)
                    {
                        result.Append('\n');
                        lineLength = 0;
                    }
                    else if (lineLength > 0 && !glued)
                    {
                        result.Append(' ');
                        lineLength++;
                    }
                    result.Append(word.Text);
                    lineLength += word.Text.Length;
                }
            }
        }
        return result.ToString();
    }

    /// <summary>A word, or the pieces of one too long for a line, each after the first glued to the one before.</summary>
    private static IEnumerable<(string Text, bool Glued)> Pieces(string word, int columns, string breakAfter)
    {
        if (word.Length <= columns || breakAfter.Length == 0)
        {
            yield return (word, false);
            yield break;
        }
        int start = 0;
        bool glued = false;
        for (int i = 0; i < word.Length; i++)
        {
            if (breakAfter.Contains(word[i]) && i + 1 < word.Length)
            {
                yield return (word[start..(i + 1)], glued);
                glued = true;
                start = i + 1;
            }
        }
        yield return (word[start..], glued);
    }
}
