using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.UI;

namespace Qirtaly.Board;

// The hint: for 60 diamonds, the first free usable slot in slot order gets the first unplaced word of
// its length, and the whole word shows in its boxes at once.
public sealed partial class CharObject
{
    /// <summary>What a hint costs.</summary>
    public const int HintPrice = 60;

    public void OnHint()
    {
        hinted = false;
        var store = World.Preferences;
        if (store.GetInt(StoredKeys.Diamonds, 0) < HintPrice)
        {
            GameManager.instance!.OnPlusdiamondbtn();
            return;
        }
        // A hint that could show nothing (every usable row is filled, as in the seconds before the
        // level-complete panel) is refused before it costs anything.
        if (!CanReveal())
            return;
        Reveal();
        // The diamonds and the word they bought are stored in one write: whatever happens to the game
        // next, both are kept or neither is.
        var paid = PreferenceChange.Int(StoredKeys.Diamonds, store.GetInt(StoredKeys.Diamonds, 0) - HintPrice);
        var bought = Statistics.Adding(store, Statistics.HintsBought, 1);
        var spent = Statistics.Adding(store, Statistics.DiamondsSpent, HintPrice);
        if (Kept() is { } kept)
            store.Apply(paid, kept, bought, spent);
        else
            store.Apply(paid, bought, spent);
        savedSteps = steps.Count;
    }

    /// <summary>
    /// The hint's walk: the first free usable slot in slot order takes the first open unplaced word of
    /// its length, and shows it whole, unless its first box shows a letter already.
    /// </summary>
    private void Reveal()
    {
        hinted = false;
        for (int i = 0; i < SlotCount && !hinted; i++)
        {
            int length = SlotTable.LengthAt(i);
            if (!IsFreeAndUsable(i))
                continue;
            if (!restoring)
                GameManager.instance!.boxfillsnd!.Play();
            var unplaced = UnplacedList(length)!;
            splittable = FirstOpen(unplaced, []);
            if (splittable is null)
                continue; // no open word of this length is left for the slot: it stays free
            if (get_split_string.Contains(splittable))
            {
                slotWords[i] = splittable;
                unplaced.Remove(splittable);
                get_split_string.Remove(splittable);
            }
            var boxes = slotBoxes[i];
            if (string.IsNullOrEmpty(boxes[0].GetChild(0).Get<Text>().Value))
            {
                slotWords[i] = reverseString(slotWords[i]);
                for (int b = 0; b < length; b++)
                {
                    boxes[b].GetChild(0).Get<Text>().Value = slotWords[i][b].ToString();
                    boxes[b].Get<Image>().Sprite = emptybtn;
                }
                hinted = true;
                steps.Add(new BoardStep(BoardStepKind.Hint, reverseString(slotWords[i])));
            }
        }
    }

    private bool IsFreeAndUsable(int slot) => string.IsNullOrEmpty(slotWords[slot]) && slotBoxes[slot].Length == SlotTable.LengthAt(slot);

    /// <summary>Whether the hint's walk would show a word: the walk as it would go, changing nothing.</summary>
    private bool CanReveal()
    {
        var bound = new List<string>();
        for (int i = 0; i < SlotCount; i++)
        {
            if (!IsFreeAndUsable(i) || FirstOpen(UnplacedList(SlotTable.LengthAt(i))!, bound) is not { } word)
                continue;
            if (string.IsNullOrEmpty(slotBoxes[i][0].GetChild(0).Get<Text>().Value))
                return true;
            bound.Add(word); // passed over, but the word stays bound to that slot
        }
        return false;
    }

    /// <summary>
    /// The word the hint tries: the first unplaced word of the length that is still open. One that
    /// was found while no slot of its length was free is passed over, so that a hint never binds a
    /// word it cannot show; so is the last open copy of a word that a row not yet shown holds (a
    /// preset row), which the player must still be able to swipe. Null when none is left.
    /// </summary>
    private string? FirstOpen(List<string> unplaced, List<string> alreadyBound)
    {
        foreach (var word in unplaced)
        {
            int open = get_split_string.Count(w => w == word) - alreadyBound.Count(w => w == word);
            if (open > 0 && open > RowsWaitingFor(word))
                return word;
        }
        return null;
    }

    /// <summary>The rows that hold a word and do not show it yet.</summary>
    private int RowsWaitingFor(string word)
    {
        int rows = 0;
        for (int i = 0; i < SlotCount; i++)
        {
            if (slotWords[i] == word && slotBoxes[i].Length > 0 && string.IsNullOrEmpty(slotBoxes[i][0].GetChild(0).Get<Text>().Value))
                rows++;
        }
        return rows;
    }
}
