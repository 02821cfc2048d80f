using System.Globalization;
using System.Numerics;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Platform.Services;

/// <summary>
/// The desktop's advertising service: offline house adverts drawn over the game. The banner is a slim
/// strip along the bottom of the canvas with the game's tips and promotions; an interstitial is a card
/// over the whole canvas whose close button can be used after <see cref="CloseAfterSeconds"/>; a rewarded
/// "video" is a card of <see cref="VideoSeconds"/> with a countdown and a skip button.
/// <para>
/// It is kinder than the phone games whose players complain most about adverts. Each full-canvas
/// request names its <see cref="AdvertPlace"/>: a player who pauses or asks to quit never gets a card
/// (<see cref="IsQuietPlace"/>). Elsewhere, whatever the game asks, it shows at most one full-canvas
/// advert per <see cref="InterstitialGapSeconds"/> of play (the first one no earlier than that into the
/// run; the level-complete and level-fail adverts share the same gap), never one while a swipe is held,
/// and never one over another card. A rewarded video is not ready for <see cref="VideoReadyAfterSeconds"/>
/// after each one shown. Both clocks run on real frame time, so they count while the game is paused.
/// </para>
/// <para>
/// One service per world, kept across scene loads: the first one made is <see cref="Instance"/>, and a
/// second copy removes itself. Every operation returns at once; a rewarded video's outcome is reported
/// through its callback on the main thread (at once when no video is ready).
/// </para>
/// </summary>
public sealed class AdvertisingService : Behaviour
{
    public const float InterstitialGapSeconds = 300f;
    public const float CloseAfterSeconds = 2f;
    public const float VideoSeconds = 10f;
    public const float VideoReadyAfterSeconds = 60f;
    public const float BannerHeight = 44f;
    public const float BannerTurnSeconds = 8f;

    private readonly List<string> calls = [];
    private readonly List<AdvertPlace> askedFrom = [];
    private readonly List<ShownCard> cardsShown = [];
    private AdvertisingOptions options = new();
    private SceneObject? banner;
    private UI.Text? bannerLine;
    private UI.Text? bannerSubtitle;
    private SceneObject? interstitial;
    private UI.Text? interstitialTitle;
    private UI.Text? interstitialLine;
    private Button? closeButton;
    private UI.Text? closeLabel;
    private SceneObject? video;
    private UI.Text? videoCountdown;
    private SceneObject? videoBar;
    private SceneObject? videoGem;
    private Action<RewardedVideoResult>? videoDone;
    private double sinceInterstitial;
    private double sinceVideo = double.PositiveInfinity;
    private double cardShownFor;
    private double bannerShownFor;
    private int bannerIndex;
    private int promotionIndex;

    /// <summary>The service of the running world.</summary>
    public static AdvertisingService? Instance
    {
        get => Registered<AdvertisingService>.Value;
        private set => Registered<AdvertisingService>.Value = value;
    }

    public AdvertisingMode Mode => options.Mode;

    /// <summary>Every operation asked of the service, in order, as "banner", "hide banner", "interstitial",
    /// "level complete", "level fail" and "rewarded video".</summary>
    public IReadOnlyList<string> Calls => calls;

    /// <summary>The place of every full-canvas advert asked for, in order.</summary>
    public IReadOnlyList<AdvertPlace> AskedFrom => askedFrom;

    /// <summary>Full-canvas adverts actually shown (interstitials, level-complete and level-fail adverts).</summary>
    public int InterstitialsShown { get; private set; }

    /// <summary>Every card shown over the canvas, with its place and time (none in the instant mode, which shows nothing).</summary>
    public IReadOnlyList<ShownCard> CardsShown => cardsShown;

    /// <summary>Places that never get a full-canvas advert: the player wants a rest or wants to leave, not a card in the way.</summary>
    public static bool IsQuietPlace(AdvertPlace place) => place.Quiet;

    /// <summary>
    /// Asked before a full-canvas advert shows: while it says yes (a panel the player opened is up), no
    /// advert comes, and the next one waits for the next moment one is asked for.
    /// </summary>
    public Func<bool>? HoldsCards { get; set; }

    public int VideosShown { get; private set; }

    public bool IsBannerShown => banner?.ActiveSelf ?? false;

    public bool IsInterstitialShown => interstitial?.ActiveSelf ?? false;

    public bool IsVideoShown => video?.ActiveSelf ?? false;

    /// <summary>Whether a rewarded video asked for now would be shown.</summary>
    public bool IsVideoReady => options.Mode switch
    {
        AdvertisingMode.Off => false,
        AdvertisingMode.Instant => true,
        _ => !IsCardShown && sinceVideo >= VideoReadyAfterSeconds,
    };

    private bool IsCardShown => IsInterstitialShown || IsVideoShown;

    /// <summary>Makes the service's object, kept across scene loads, and its cards; call once when the world is made.</summary>
    public static AdvertisingService Install(World world, AdvertisingOptions options)
    {
        var root = world.CreateObject("AdvertisingService");
        world.KeepAcrossLoads(root);
        var service = new AdvertisingService { options = options };
        service.Build(world, root);
        return root.Add(service);
    }

    protected override void OnCreate()
    {
        if (World.Registered<AdvertisingService>() is { } first && first != this && !first.IsDestroyed)
        {
            World.Destroy(SceneObject);
            return;
        }
        World.Register(this);
    }

    // ---- the operations ------------------------------------------------------------------------

    public void ShowBanner()
    {
        calls.Add("banner");
        if (options.Mode != AdvertisingMode.On || banner is null || options.Banners.Count == 0)
            return;
        if (!banner.ActiveSelf)
        {
            bannerShownFor = 0;
            TurnBanner();
        }
        banner.SetActive(true);
    }

    public void HideBanner()
    {
        calls.Add("hide banner");
        banner?.SetActive(false);
    }

    /// <summary>Asks for a full-canvas advert at a place of the game; it shows only when the place and the gap allow.</summary>
    public void ShowInterstitial(AdvertPlace place) => FullCanvasAdvert("interstitial", place);

    public void ShowLevelCompleteAdvert() => FullCanvasAdvert("level complete", AdvertPlace.LevelComplete);

    public void ShowLevelFailAdvert() => FullCanvasAdvert("level fail", AdvertPlace.LevelFail);

    /// <summary>Shows a rewarded video when one is ready; <paramref name="done"/> hears how it went.</summary>
    public void ShowRewardedVideo(Action<RewardedVideoResult> done)
    {
        calls.Add("rewarded video");
        if (!IsVideoReady)
        {
            done(RewardedVideoResult.NotReady);
            return;
        }
        VideosShown++;
        if (options.Mode == AdvertisingMode.Instant)
        {
            done(RewardedVideoResult.Watched);
            return;
        }
        videoDone = done;
        cardShownFor = 0;
        UpdateVideo();
        video!.SetActive(true);
        TakeKeys();
    }

    private void FullCanvasAdvert(string call, AdvertPlace place)
    {
        calls.Add(call);
        askedFrom.Add(place);
        if (options.Mode == AdvertisingMode.Off || IsQuietPlace(place))
            return;
        if (options.Mode == AdvertisingMode.Instant)
        {
            InterstitialsShown++;
            return;
        }
        if (IsCardShown || sinceInterstitial < InterstitialGapSeconds || Input.IsPointerDown || options.Promotions.Count == 0 || HoldsCards?.Invoke() == true)
            return;
        InterstitialsShown++;
        cardsShown.Add(new ShownCard(place, Time.UnscaledNow));
        sinceInterstitial = 0;
        cardShownFor = 0;
        var promotion = options.Promotions[promotionIndex++ % options.Promotions.Count];
        interstitialTitle!.Value = promotion.Line;
        interstitialLine!.Value = promotion.Subtitle;
        UpdateClose();
        interstitial!.SetActive(true);
        TakeKeys();
    }

    // ---- the clocks ----------------------------------------------------------------------------

    protected override void OnFrame()
    {
        double dt = Time.UnscaledDelta;
        if (!IsCardShown)
            sinceInterstitial += dt;
        if (!IsVideoShown)
            sinceVideo += dt;
        if (IsBannerShown)
        {
            bannerShownFor += dt;
            if (bannerShownFor >= BannerTurnSeconds)
            {
                bannerShownFor = 0;
                TurnBanner();
            }
        }
        if (IsInterstitialShown)
        {
            cardShownFor += dt;
            UpdateClose();
        }
        if (IsVideoShown)
        {
            cardShownFor += dt;
            if (cardShownFor >= VideoSeconds)
                EndVideo(RewardedVideoResult.Watched);
            else
                UpdateVideo();
        }
    }

    // The button can only be pressed once it is interactable, after CloseAfterSeconds.
    private void OnClose()
    {
        interstitial!.SetActive(false);
        TakeKeys();
    }

    /// <summary>While a card is up, only the card takes input: its veil takes the pointer, and the keys go nowhere.</summary>
    private void TakeKeys() => Input.TakeKeys(this, IsCardShown);

    private void OnSkip() => EndVideo(RewardedVideoResult.Skipped);

    private void EndVideo(RewardedVideoResult result)
    {
        video!.SetActive(false);
        TakeKeys();
        sinceVideo = 0;
        var done = videoDone;
        videoDone = null;
        done?.Invoke(result);
    }

    private void TurnBanner()
    {
        var advert = options.Banners[bannerIndex++ % options.Banners.Count];
        bannerLine!.Value = advert.Line;
        bannerSubtitle!.Value = TextWrap.Wrap(advert.Subtitle, BannerSubtitleColumns);
    }

    private void UpdateClose()
    {
        double left = CloseAfterSeconds - cardShownFor;
        closeButton!.Interactable = left <= 0;
        closeLabel!.Value = left <= 0 ? options.Texts.Close : Math.Ceiling(left).ToString(CultureInfo.InvariantCulture);
    }

    private void UpdateVideo()
    {
        double left = Math.Max(0, VideoSeconds - cardShownFor);
        videoCountdown!.Value = Math.Ceiling(left).ToString(CultureInfo.InvariantCulture);
        float done = (float)Math.Clamp(cardShownFor / VideoSeconds, 0, 1);
        var bar = videoBar!.Transform;
        bar.Size = new Vector2(MathF.Max(1, VideoBarWidth * done), bar.Size.Y);
        bar.LocalPosition = new Vector3(-VideoBarWidth / 2 + bar.Size.X / 2, bar.LocalPosition.Y, 0);
        float t = (float)cardShownFor;
        float s = 1f + 0.1f * MathF.Sin(t * 4f);
        videoGem!.Transform.LocalScale = new Vector3(s, s, 1);
    }

    // ---- the cards -----------------------------------------------------------------------------

    private const float VideoBarWidth = 320f;

    // The banner's columns, in canvas pixels from its centre: the badge, the small line, the line. They
    // stand in the middle of a wider canvas, whose width the banner's strip takes.
    private const float BannerWidth = 540;
    private const float BannerSubtitleLeft = -BannerWidth / 2 + 86;
    private const float BannerLineLeft = -30;
    private const float BannerLineWidth = BannerWidth / 2 - 8 - BannerLineLeft;

    /// <summary>The small line of the banner is broken into rows of this many characters.</summary>
    private const int BannerSubtitleColumns = 24;

    private void Build(World world, SceneObject root)
    {
        var style = options.Style;
        var texts = options.Texts;
        // Along the bottom of the canvas, across its whole width.
        var portrait = CanvasShape.PortraitDesign;
        var landscape = CanvasShape.LandscapeDesign;
        banner = Ui.Rect(world, "Banner", root, new Vector2(0, (-portrait.Y + BannerHeight) / 2), new Vector2(portrait.X, BannerHeight), style.Card);
        banner.Get<Image>().BlocksPointer = true;
        banner.Place(landscape: new Vector2(0, (-landscape.Y + BannerHeight) / 2), landscapeSize: new Vector2(landscape.X, BannerHeight), anchor: new Vector2(0, -0.5f), fill: Vector2.UnitX);
        var edge = Ui.Rect(world, "BannerEdge", banner, new Vector2(0, BannerHeight / 2 - 1.5f), new Vector2(portrait.X, 3), style.Accent);
        edge.Place(landscapeSize: new Vector2(landscape.X, 3), fill: Vector2.UnitX);
        var badge = Ui.Rect(world, "BannerBadge", banner, new Vector2(-BannerWidth / 2 + 44, -1), new Vector2(68, 26), style.Accent, style.ButtonSprite);
        Ui.Label(world, "BannerBadgeText", badge, Vector2.Zero, new Vector2(68, 26), texts.BannerBadge, 13, style.ButtonText);
        // The line on the right, as it reads, tall enough for Nastaliq at a size one can read; the small
        // line beside it, between it and the badge, in two rows when it is long.
        bannerLine = Ui.Label(world, "BannerLine", banner, new Vector2(BannerLineLeft + BannerLineWidth / 2, -1), new Vector2(BannerLineWidth, BannerHeight - 4), "", 19, style.Ink, TextAlign.Right).Get<UI.Text>();
        bannerSubtitle = Ui.Label(world, "BannerSubtitle", banner, new Vector2((BannerSubtitleLeft + BannerLineLeft - 8) / 2, -1), new Vector2(BannerLineLeft - 8 - BannerSubtitleLeft, BannerHeight - 8), "", 13, style.Muted, TextAlign.Left).Get<UI.Text>();
        banner.SetActive(false);

        interstitial = Card(world, root, "Interstitial");
        var card = interstitial.GetChild(1);
        Ui.Label(world, "Badge", card, new Vector2(0, 234), new Vector2(380, 34), texts.InterstitialBadge, 18, style.Muted);
        var gem = Ui.Rect(world, "Gem", card, new Vector2(0, 110), new Vector2(120, 150), style.Accent, new Sprite("gem", SpriteShape.Diamond));
        Ui.Rect(world, "GemShine", gem, new Vector2(-14, 22), new Vector2(28, 40), new Color(1, 1, 1, 0.35f), new Sprite("gem shine", SpriteShape.Diamond));
        interstitialTitle = Ui.Label(world, "Title", card, new Vector2(0, -30), new Vector2(400, 110), "", 34, style.Ink).Get<UI.Text>();
        interstitialLine = Ui.Label(world, "Line", card, new Vector2(0, -110), new Vector2(400, 40), "", 20, style.Muted).Get<UI.Text>();
        closeButton = Ui.Button(world, "Close", card, new Vector2(0, -210), new Vector2(220, 64), texts.Close, style.Quiet, 24, style.ButtonText, style.ButtonSprite);
        closeButton.Clicked += OnClose;
        closeButton.IsDefault = closeButton.IsCancel = true;
        closeLabel = closeButton.SceneObject.GetChild(0).Get<UI.Text>();
        interstitial.SetActive(false);

        video = Card(world, root, "RewardedVideo");
        card = video.GetChild(1);
        Ui.Label(world, "Title", card, new Vector2(0, 220), new Vector2(400, 56), texts.VideoTitle, 36, style.Ink);
        Ui.Label(world, "Subtitle", card, new Vector2(0, 182), new Vector2(400, 24), texts.VideoSubtitle, 16, style.Muted);
        videoGem = Ui.Rect(world, "Gem", card, new Vector2(0, 50), new Vector2(130, 160), style.Accent, new Sprite("video gem", SpriteShape.Diamond));
        Ui.Rect(world, "GemShine", videoGem, new Vector2(-15, 24), new Vector2(30, 44), new Color(1, 1, 1, 0.35f), new Sprite("video gem shine", SpriteShape.Diamond));
        Ui.Rect(world, "Track", card, new Vector2(0, -90), new Vector2(VideoBarWidth, 12), style.Quiet, style.ButtonSprite);
        videoBar = Ui.Rect(world, "Bar", card, new Vector2(0, -90), new Vector2(1, 12), style.Accent, style.ButtonSprite);
        videoCountdown = Ui.Label(world, "Countdown", card, new Vector2(0, -130), new Vector2(200, 40), "", 30, style.Ink).Get<UI.Text>();
        var skip = Ui.Button(world, "Skip", card, new Vector2(0, -210), new Vector2(220, 64), texts.Skip, style.Quiet, 24, style.ButtonText, style.ButtonSprite);
        skip.Clicked += OnSkip;
        skip.IsCancel = true;
        video.SetActive(false);
    }

    /// <summary>A veil over the whole canvas that takes every press, and a card on it.</summary>
    private SceneObject Card(World world, SceneObject root, string name)
    {
        var style = options.Style;
        var holder = world.CreateObject(name, root);
        var veil = Layouts.CanvasRect(world, "Veil", holder, style.Veil);
        veil.Get<Image>().BlocksPointer = true;
        Ui.Rect(world, "Card", holder, new Vector2(0, 10), new Vector2(460, 560), style.Card, style.CardSprite);
        return holder;
    }
}
