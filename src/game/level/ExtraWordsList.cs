using System.Globalization;
using System.Text;
using Qirtaly.Board;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Level;

/// <summary>
/// What the extra-words panel shows: each bonus word found, numbered, joined and right to left. The
/// board keeps the list as one text, one word a line, which the panel reverses while it is open; this
/// reads the words back out of it in either state, so the player never sees a reversed string. The
/// board lists the words that filled rows as well; those are on the board already and are left out.
/// </summary>
public sealed class ExtraWordsList : Behaviour
{
    private string? shownFrom;

    public Text? List { get; set; }

    /// <summary>Shown while no bonus word has been found.</summary>
    public SceneObject? Empty { get; set; }

    /// <summary>The area the list scrolls in, when it is longer than the area.</summary>
    public ScrollView? Scroll { get; set; }

    protected override void OnFrame()
    {
        if (CharObject.instance?.extrawordtxt is not { } stored || List is null)
            return;
        if (stored.Value == shownFrom)
            return;
        shownFrom = stored.Value;
        var words = CharObject.instance.ListedWords().Where(CharObject.instance.IsBonusWord).ToList();
        var lines = new StringBuilder();
        for (int i = 0; i < words.Count; i++)
        {
            if (i > 0)
                lines.Append('\n');
            lines.Append(ArabicShaper.Shape((i + 1).ToString(CultureInfo.InvariantCulture) + "۔ " + words[i]));
        }
        List.Value = lines.ToString();
        Empty?.SetActive(words.Count == 0);
        if (Scroll is not null)
        {
            // The text's box is as tall as its lines, its top at the top of the area.
            float area = Scroll.Transform.Size.Y;
            float height = MathF.Max(area, words.Count * List.FontSize * (1 + List.LineSpacing) + List.FontSize);
            List.Transform.Size = new System.Numerics.Vector2(List.Transform.Size.X, height);
            List.Transform.LocalPosition = new System.Numerics.Vector3(0, area / 2 - height / 2, 0);
            Scroll.ContentHeight = height;
            Scroll.ContentMoved();
        }
    }
}
