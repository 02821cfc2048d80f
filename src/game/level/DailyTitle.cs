using System.Globalization;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Level;

/// <summary>
/// The daily puzzle's badge in the top bar shows the day of the month, where a level shows its number,
/// and the word beside it the month, so that the bar reads as a date: "۳ جنوری  January".
/// </summary>
public sealed class DailyTitle : Behaviour
{
    private static readonly string[] UrduMonths =
        ["جنوری", "فروری", "مارچ", "اپریل", "مئی", "جون", "جولائی", "اگست", "ستمبر", "اکتوبر", "نومبر", "دسمبر"];

    public DateOnly Date { get; set; }

    protected override void OnStart()
    {
        if (LevelCheck.instance?.leveltitletxt is { } title)
            title.Value = Date.Day.ToString(CultureInfo.InvariantCulture);
        if (World.Find("LevelWord")?.GetComponent<Text>() is { } word)
            word.Value = ArabicShaper.Shape(UrduMonths[Date.Month - 1]) + "  " + CultureInfo.InvariantCulture.DateTimeFormat.GetMonthName(Date.Month);
    }
}
