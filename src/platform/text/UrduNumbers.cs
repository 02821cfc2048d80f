namespace Qirtaly.Platform.Text;

/// <summary>
/// Numbers in Urdu words, as a text that states a number says it: "ساٹھ" for 60, "ایک سو چوہتر" for
/// 174. Urdu has a word of its own for every number to a hundred; above that come hundreds
/// ("سو"), thousands ("ہزار"), lakhs ("لاکھ", a hundred thousand) and crores ("کروڑ", ten million).
/// </summary>
public static class UrduNumbers
{
    private static readonly string[] UpToHundred =
    [
        "صفر", "ایک", "دو", "تین", "چار", "پانچ", "چھ", "سات", "آٹھ", "نو",
        "دس", "گیارہ", "بارہ", "تیرہ", "چودہ", "پندرہ", "سولہ", "سترہ", "اٹھارہ", "انیس",
        "بیس", "اکیس", "بائیس", "تئیس", "چوبیس", "پچیس", "چھبیس", "ستائیس", "اٹھائیس", "انتیس",
        "تیس", "اکتیس", "بتیس", "تینتیس", "چونتیس", "پینتیس", "چھتیس", "سینتیس", "اڑتیس", "انتالیس",
        "چالیس", "اکتالیس", "بیالیس", "تینتالیس", "چوالیس", "پینتالیس", "چھیالیس", "سینتالیس", "اڑتالیس", "انچاس",
        "پچاس", "اکیاون", "باون", "ترپن", "چون", "پچپن", "چھپن", "ستاون", "اٹھاون", "انسٹھ",
        "ساٹھ", "اکسٹھ", "باسٹھ", "ترسٹھ", "چونسٹھ", "پینسٹھ", "چھیاسٹھ", "سڑسٹھ", "اڑسٹھ", "انہتر",
        "ستر", "اکہتر", "بہتر", "تہتر", "چوہتر", "پچھتر", "چھہتر", "ستتر", "اٹھہتر", "اناسی",
        "اسی", "اکیاسی", "بیاسی", "تراسی", "چوراسی", "پچاسی", "چھیاسی", "ستاسی", "اٹھاسی", "نواسی",
        "نوے", "اکیانوے", "بانوے", "ترانوے", "چورانوے", "پچانوے", "چھیانوے", "ستانوے", "اٹھانوے", "ننانوے",
        "سو",
    ];

    private static readonly (int Size, string Word)[] Groups = [(10_000_000, "کروڑ"), (100_000, "لاکھ"), (1_000, "ہزار"), (100, "سو")];

    /// <summary>The number in words; a negative one begins with "منفی".</summary>
    public static string Words(int number)
    {
        if (number < 0)
            return "منفی " + Words(number == int.MinValue ? int.MaxValue : -number);
        if (number <= 100)
            return UpToHundred[number];
        var words = new List<string>();
        int rest = number;
        foreach (var (size, word) in Groups)
        {
            if (rest < size)
                continue;
            words.Add(Words(rest / size));
            words.Add(word);
            rest %= size;
        }
        if (rest > 0)
            words.Add(UpToHundred[rest]);
        return string.Join(" ", words);
    }
}
