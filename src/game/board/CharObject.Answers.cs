using System.Collections;
using System.Numerics;
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Board;

// What the board answers to each word sent to it, for the feedback that shows the answer, and the
// extra-words list read back as words.
public sealed partial class CharObject
{
    /// <summary>Seconds a row flashes when its word is sent again.</summary>
    public const float RowFlashSeconds = 0.75f;

    /// <summary>Every line of the level's word list, as read at start: what a word must be to be a word of the level.</summary>
    private readonly HashSet<string> levelWords = new(StringComparer.Ordinal);

    private Sequence? rowFlash;
    private readonly List<(SceneObject Box, Color Colour)> flashingBoxes = [];

    /// <summary>The answer to the last word checked; its number counts the answers so far.</summary>
    public Answer LastAnswer { get; private set; }

    /// <summary>
    /// The words listed as extra words, in the order they were found: the list's lines, trimmed, read
    /// in its stored order (the extra-words panel shows it reversed while it is open).
    /// </summary>
    public List<string> ListedWords()
    {
        var text = extrawordtxt?.Value ?? "";
        // A board set out as it was left does so before its scene's panel can have been opened.
        if (!restoring && GameManager.instance is { ExtraWordsReversed: true })
            text = reverseString(text);
        var words = new List<string>();
        foreach (var line in text.Split('\n'))
        {
            var word = line.Trim();
            if (word.Length > 0)
                words.Add(word);
        }
        return words;
    }

    /// <summary>Whether a word is a whole line of the extra-words list already.</summary>
    public bool IsListed(string word) => ListedWords().Contains(word.Trim(), StringComparer.Ordinal);

    /// <summary>The slots that hold a word and show it in full.</summary>
    private List<int> FilledRowsHolding(string word)
    {
        var rows = new List<int>();
        for (int i = 0; i < SlotCount; i++)
        {
            if (slotWords[i] == word && slotBoxes[i].Length > 0 && slotBoxes[i].All(b => b.Get<Image>().Sprite == emptybtn))
                rows.Add(i);
        }
        return rows;
    }

    /// <summary>The word check with its answer: what the word was before the check and what the check made of it.</summary>
    private void CheckAndAnswer()
    {
        var word = currentword ?? "";
        var rowsBefore = FilledRowsHolding(word);
        bool listedBefore = IsListed(word);
        int fillsBefore = fills;
        Check();
        AnswerKind kind;
        if (!levelWords.Contains(word))
            kind = AnswerKind.Wrong;
        else if (rowsBefore.Count > 0)
            kind = AnswerKind.OnBoard;
        else if (IsBonusWord(word) && listedBefore)
            kind = AnswerKind.BonusWordAgain;
        else if (IsBonusWord(word) && IsListed(word))
            kind = AnswerKind.NewBonusWord;
        else
            kind = AnswerKind.Found;
        LastAnswer = new Answer(LastAnswer.Number + 1, kind, word);
        // Counted in the same write as the board's step: a word found is one that filled a row (a word a hint
        // showed, swiped again, fills nothing).
        if (kind == AnswerKind.Found && fills > fillsBefore)
            countsToSave.Add(Statistics.Adding(World.Preferences, Statistics.WordsFound, 1));
        if (kind == AnswerKind.NewBonusWord && Address is { } address)
        {
            countsToSave.AddRange(BonusMeter.Counting(World.Preferences, address, word, out bool pays));
            if (pays)
                World.Find("BonusWords")?.GetComponent<BonusMeter>()?.Paid();
        }
        if (kind == AnswerKind.OnBoard)
            FlashRows(rowsBefore);
    }

    /// <summary>The rows blink and swell twice; a flash that is still running ends first, so every box gets back its own look.</summary>
    private void FlashRows(List<int> rows)
    {
        EndRowFlash();
        foreach (var slot in rows)
        {
            foreach (var box in slotBoxes[slot])
                flashingBoxes.Add((box, box.Get<Image>().Color));
        }
        rowFlash = StartSequence(RowFlash());
    }

    private IEnumerator RowFlash()
    {
        for (float t = 0; t < RowFlashSeconds; t += Time.Delta)
        {
            float wave = MathF.Abs(MathF.Sin(t / RowFlashSeconds * 2 * MathF.PI));
            foreach (var (box, colour) in flashingBoxes)
            {
                box.Get<Image>().Color = colour with { A = 1 - 0.65f * wave };
                float size = RestingScale(box) * (1 + 0.14f * wave);
                box.Transform.LocalScale = new Vector3(size, size, 1);
            }
            yield return null;
        }
        rowFlash = null;
        EndRowFlash();
    }

    private void EndRowFlash()
    {
        rowFlash?.Stop();
        rowFlash = null;
        foreach (var (box, colour) in flashingBoxes)
        {
            box.Get<Image>().Color = colour;
            float size = RestingScale(box);
            box.Transform.LocalScale = new Vector3(size, size, 1);
        }
        flashingBoxes.Clear();
    }

    /// <summary>A box's own scale in the layout it stands in (larger in landscape), around which it flashes.</summary>
    private float RestingScale(SceneObject box) => box.GetComponent<Placement>()?.On(World.Canvas).Scale ?? 1;
}
