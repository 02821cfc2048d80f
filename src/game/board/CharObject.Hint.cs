using Qirtaly.Level;
using Qirtaly.Levels;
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
        store.SetInt(StoredKeys.Diamonds, store.GetInt(StoredKeys.Diamonds, 0) - HintPrice);

        for (int i = 0; i < SlotCount && !hinted; i++)
        {
            int length = SlotTable.LengthAt(i);
            if (!string.IsNullOrEmpty(slotWords[i]) || slotBoxes[i].Length != length)
                continue;
            GameManager.instance!.boxfillsnd!.Play();
            var unplaced = UnplacedList(length)!;
            splittable = FirstOpen(unplaced);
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
            }
        }
    }

    /// <summary>
    /// The word the hint tries: the first unplaced word of the length. When that one is no longer open
    /// (it was found while no slot of its length was free), the first one after it that still is, so
    /// that a hint never binds a word it cannot show; null when none is.
    /// </summary>
    private string? FirstOpen(List<string> unplaced)
    {
        foreach (var word in unplaced)
        {
            if (get_split_string.Contains(word))
                return word;
        }
        return null;
    }
}
