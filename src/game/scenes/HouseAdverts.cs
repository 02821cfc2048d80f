using Qirtaly.Level;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.Text;

namespace Qirtaly.Scenes;

/// <summary>
/// What the game's own adverts say (tips on the banner, the game's promotions on the full-canvas cards), and
/// the words of the share sheet; every text in Urdu with its English.
/// </summary>
public static class HouseAdverts
{
    public static AdvertisingOptions Options(AdvertisingMode mode) => new()
    {
        Mode = mode,
        Style = Theme.House,
        Texts = new AdvertisingTexts
        {
            Close = ArabicShaper.Shape("بند کریں") + "  Close",
            Skip = ArabicShaper.Shape("چھوڑیں") + "  Skip",
            VideoTitle = ArabicShaper.Shape("انعامی ویڈیو"),
            VideoSubtitle = $"Watch to the end for {Tips.Number(VideoReward.Diamonds)} diamonds",
            BannerBadge = "Qirtaly",
            InterstitialBadge = ArabicShaper.Shape("اشتہار") + "  ·  Advert",
        },
        // The banner turns through the game's tips.
        Banners = [.. Tips.All.Select(tip => Advert(tip.Urdu, tip.English.TrimEnd('.')))],
        Promotions =
        [
            Advert($"قرطالی کے\n{UrduNumbers.Words(Tips.LevelCount)} مراحل", $"{Tips.Number(Tips.LevelCount)} levels of real Urdu words"),
            Advert("دوستوں کو\nقرطالی کے بارے میں بتائیں", "Tell your friends about Qirtaly"),
            Advert("روز کھیلیں،\nنئے الفاظ سیکھیں", "Play every day, learn new words"),
        ],
    };

    public static readonly ShareSheetTexts ShareTexts = new()
    {
        Heading = ArabicShaper.Shape("شیئر کریں"),
        Copy = ArabicShaper.Shape("متن نقل کریں"),
        CopySubtitle = "Copy text",
        Email = ArabicShaper.Shape("ای میل"),
        EmailSubtitle = "E-mail",
        Cancel = ArabicShaper.Shape("رہنے دیں"),
        CancelSubtitle = "Cancel",
        Copied = ArabicShaper.Shape("متن نقل ہو گیا"),
        CopiedSubtitle = "Copied to clipboard",
    };

    private static HouseAdvert Advert(string urdu, string english) => new(ArabicShaper.Shape(urdu), english);
}
