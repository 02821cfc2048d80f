using System.Globalization;
using System.Numerics;
using Qirtaly.Board;
using Qirtaly.Input;
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Menus;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Scenes;

/// <summary>
/// Scene 2: every level of every category, hidden, under its category's board root; the chosen one
/// is shown before the boards start. The shared objects (probe, sounds, path templates, record,
/// timer, feedback) sit around them.
/// </summary>
public static class LevelScene
{
    /// <summary>The name of a category's board root: "BeginnerBoards" and so on.</summary>
    public static string BoardRoot(CategoryRow category) => category.English + "Boards";

    /// <summary>Where the shuffle button's little gem rests, at its top corner, when its flourish is over (portrait, then landscape).</summary>
    public static readonly Vector2 ShuffleSparkAt = new(250, -122);
    public static readonly Vector2 LandscapeShuffleSparkAt = LandscapeShuffleAt + new Vector2(28, 28);

    // The wheel's buttons in landscape: beside the wheel, left and right of it.
    private static readonly Vector2 LandscapeHintAt = new(60, 43), LandscapeBonusAt = new(60, -128);
    private static readonly Vector2 LandscapeShuffleAt = new(480, 43), LandscapeLikeAt = new(480, -128);

    /// <summary>The top bar's row in landscape, which keeps to the top of a taller canvas.</summary>
    private static Placement TopBar(SceneObject obj, float x, float dy = 0, float anchorX = 0) =>
        obj.Place(landscape: new Vector2(x, Theme.LandscapeHeaderY + dy), anchor: new Vector2(anchorX, 0.5f));

    /// <summary>Where the level's number stands in the top bar, and the words beside it: they start a clear gap right of the badge and have room to the diamonds.</summary>
    private const float TitleBadgeX = -100;
    private const float TitleBadgeSize = 56;
    private const float TitleWordsWidth = 170;
    private const float TitleWordsX = TitleBadgeX + TitleBadgeSize / 2 + 12 + TitleWordsWidth / 2;
    private const float LandscapeTitleBadgeX = -340;
    private const float LandscapeTitleWordsX = LandscapeTitleBadgeX + TitleBadgeSize / 2 + 12 + TitleWordsWidth / 2;

    /// <summary>Where the messages over the play stand in landscape: above the preview, over the wheel.</summary>
    private static readonly Vector2 LandscapeMessageAt = new(Theme.LandscapeWheelCentre.X, Theme.LandscapeMessageY);

    public static void Build(World world, IReadOnlyList<IReadOnlyList<LevelDefinition>> categories)
    {
        Layouts.CanvasRect(world, "Background", null, Theme.Background);
        SoundToggle.MainCamera(world);
        BackgroundMusic.Ensure(world);
        var categoryCheck = world.CreateObject("CategoryCheck").Add(new CategoryCheck());
        var levelCheck = world.CreateObject("LevelCheck").Add(new LevelCheck());

        // The sounds the board, the wheel and the record find by tag.
        Sound(world, "ClickSound", "wordclicksnd", Theme.Sounds.Click);
        Sound(world, "BuzzerSound", "buzzersnd", Theme.Sounds.Buzzer);
        Sound(world, "PraiseSound", "snd_effect", Theme.Sounds.Praise);
        Sound(world, "BoxFillSound", "boxesfillsnd", Theme.Sounds.BoxFill);
        var buttonSound = Sound(world, "ButtonSound", "", Theme.Sounds.Button);
        var completeSound = Sound(world, "CompleteSound", "", Theme.Sounds.Complete);

        // The board panel and the wheel disk sit behind every level's boxes and buttons.
        Ui.Rect(world, "BoardPanel", null, Theme.BoardCentre, Theme.BoardSize + new Vector2(20, 20), Theme.BackgroundDeep, Theme.Panel)
            .Place(landscape: Theme.LandscapeBoardCentre, landscapeSize: Theme.LandscapeBoardSize + new Vector2(20, 20));
        var wheelSize = new Vector2(Theme.WheelDiameter, Theme.WheelDiameter);
        Ui.Rect(world, "WheelDisk", null, Theme.WheelCentre, wheelSize, Theme.WheelDisk, Theme.WheelRing)
            .Place(landscape: Theme.LandscapeWheelCentre, landscapeSize: wheelSize * Theme.LandscapeWheelScale);
        var gather = world.CreateObject("ShuffleGather");
        gather.Tag = "shuffletransform";
        gather.Transform.LocalPosition = new Vector3(Theme.WheelCentre, 0);
        gather.Place(landscape: Theme.LandscapeWheelCentre);
        // The path is drawn in the wheel's frame, so that it stays on the letters when the layout changes under a swipe.
        var pathLayer = world.CreateObject("PathLayer");
        pathLayer.Frame(Theme.WheelCentre, Theme.LandscapeWheelCentre, Theme.LandscapeWheelScale);

        // Every level, hidden until chosen, under its category's root with the category's name.
        var roots = new SceneObject[Categories.All.Count];
        var shared = new SharedBoardParts();
        foreach (var row in Categories.All)
        {
            int c = row.Index;
            roots[c] = world.CreateObject(BoardRoot(row));
            roots[c].SetActive(false);
            var categoryTitle = Ui.Label(world, "CategoryTitle", roots[c], new Vector2(TitleWordsX, Theme.HeaderY - 14), new Vector2(TitleWordsWidth, 28), ArabicShaper.Shape(row.Urdu) + "  " + row.English, 18, Theme.Mist, TextAlign.Left);
            TopBar(categoryTitle, LandscapeTitleWordsX, -14);
            var container = world.CreateObject("Levels", roots[c]);
            levelCheck.levelcontainers[c] = container;
            foreach (var level in categories[c])
                BuildLevel(world, container, row.Key, level, shared);
        }
        categoryCheck.category = roots;
        // The daily puzzle, when it is picked: a board root of its own, shown, with its one level.
        if (GameRun.Current.Daily is { } date)
        {
            var daily = DailyChallenge.For(world, date);
            var dailyRoot = world.CreateObject("DailyBoard");
            var dailyTitle = Ui.Label(world, "CategoryTitle", dailyRoot, new Vector2(TitleWordsX, Theme.HeaderY - 14), new Vector2(TitleWordsWidth, 28), ArabicShaper.Shape("روزانہ پہیلی") + "  Daily", 18, Theme.Mist, TextAlign.Left);
            TopBar(dailyTitle, LandscapeTitleWordsX, -14);
            var dailyLevels = world.CreateObject("Levels", dailyRoot);
            var dailyLevel = world.CreateObject("Level daily", dailyLevels);
            dailyLevel.Add(new LevelContent { Level = daily.Level, Shared = shared, Address = LevelAddress.Daily(date) });
            dailyRoot.Add(new DailyTitle { Date = date });
        }

        // The preview of the word being swiped, and the feedback the board shows.
        var preview = Ui.Label(world, "Preview", null, new Vector2(0, Theme.PreviewY), new Vector2(340, 60), "", 46, Theme.Paper);
        preview.Place(landscape: new Vector2(Theme.LandscapeWheelCentre.X, Theme.LandscapePreviewY));
        var spelled = world.CreateObject("SpelledWord");
        Ui.Label(world, "SpelledText", spelled, Vector2.Zero, new Vector2(10, 10), "", 10, Color.Clear);
        spelled.SetActive(false);
        var debugText = Ui.Label(world, "DebugText", null, Vector2.Zero, new Vector2(10, 10), "", 10, Color.Clear).Get<Text>();
        var message = world.CreateObject("FloatingError");
        message.Transform.LocalPosition = new Vector3(0, Theme.MessageY, 0);
        message.Place(landscape: LandscapeMessageAt);
        // The message in Urdu above its English line, which the board writes and fades; the Urdu fades with it.
        var messageUrdu = Ui.Label(world, "FloatingErrorUrdu", message, new Vector2(0, 14), new Vector2(500, 46), ArabicShaper.Shape(ErrorMessageUrdu), 25, Theme.CoralInk);
        var messageText = Ui.Label(world, "FloatingErrorText", message, new Vector2(0, -21), new Vector2(500, 26), "", 18, Theme.CoralInk).Get<Text>();
        messageUrdu.Add(new FadesWith { Source = messageText });
        message.SetActive(false);

        var amazing = Praise(world, "AmazingEffect", "کمال!", "Amazing!");
        var awesome = Praise(world, "AwesomeEffect", "زبردست!", "Awesome!");
        var perfect = Praise(world, "PerfectEffect", "شاندار!", "Perfect!");

        // The probe that the letter buttons feel, parked out of reach until the first swipe.
        var probe = world.CreateObject(ClickControl.ProbeName);
        probe.Tag = "baller";
        probe.Transform.Position = new Vector3(0, 700, 90);
        probe.Add(new TriggerCircle { Radius = 4 });
        probe.Add(new MouseDrag());

        // The wheel's touch area raises the finger-down and finger-up of the swipe.
        var controller = world.CreateObject("SwipeController");
        var click = controller.Add(new ClickControl());
        var wheelArea = Ui.Rect(world, "WheelTouchArea", null, Theme.WheelCentre, wheelSize, Color.Clear);
        wheelArea.Place(landscape: Theme.LandscapeWheelCentre, landscapeSize: wheelSize * Theme.LandscapeWheelScale);
        var area = wheelArea.Add(new PointerArea());
        area.Down += click.OnDown;
        area.Up += click.OnUp;
        click.WheelArea = wheelArea;
        controller.Add(new LetterKeys()); // before the record, so that a typed letter is never read as a shortcut
        world.CreateObject("Shaker").Add(new Shaker());

        var record = new GameManager
        {
            btnsnd = buttonSound,
            cmpltlvlsnd = completeSound,
            sp = Theme.FilledBox,
            sp1 = Theme.BlankBox,
            justcheck = preview.Get<Text>(),
        };
        var buttons = world.CreateObject("ButtonsHandler").Add(new ButtonsHandler());
        var (timerText, bonusButton, purseGem, meter) = GameplayPanel(world, record, buttons, levelCheck);
        AnswersAndGuide(world, record, preview, bonusButton);
        world.CreateObject("WordTimer").Add(new GameTimerScript
        {
            gametimertxt = timerText,
            amazing_img_effect = amazing,
            awesome_img_effect = awesome,
            perfect_img_effect = perfect,
        });
        var extraText = SidePanels(world, record, purseGem, meter);
        world.CreateObject("GameManager").Add(record);
        record.plane1 = SegmentTemplate<rope1>(world, "Plane", pathLayer);
        record.plane2 = SegmentTemplate<rope2>(world, "Plane 1", pathLayer);
        record.plane3 = SegmentTemplate<rope3>(world, "Plane 2", pathLayer);
        record.plane4 = SegmentTemplate<rope4>(world, "Plane 3", pathLayer);
        record.plane5 = SegmentTemplate<rope5>(world, "Plane 4", pathLayer);
        record.plane6 = SegmentTemplate<rope6>(world, "Plane 5", pathLayer);
        record.dot = DotTemplate(world, "dot", pathLayer);
        record.dot1 = DotTemplate(world, "dot 1", pathLayer);
        record.dot2 = DotTemplate(world, "dot 2", pathLayer);
        record.dot3 = DotTemplate(world, "dot 3", pathLayer);
        record.dot4 = DotTemplate(world, "dot 4", pathLayer);
        record.dot5 = DotTemplate(world, "dot 5", pathLayer);

        // Every board of the scene shares the feedback objects; only the shown board runs.
        (shared.DebugText, shared.SpelledWord, shared.Message, shared.MessageText, shared.ExtraWords) = (debugText, spelled, message, messageText, extraText);
    }

    // ---- the gameplay panel --------------------------------------------------------------------

    /// <summary>
    /// The controls around the board and the wheel: pause and settings at the top left, the level's
    /// number in the middle, the diamonds at the top right; hint and bonus words left of the wheel,
    /// shuffle and like on its right; the time on the current word beside the preview. Returns the timer's text and the bonus-words button.
    /// </summary>
    private static (Text Timer, SceneObject BonusButton, SceneObject PurseGem, BonusMeter Meter) GameplayPanel(World world, GameManager record, ButtonsHandler buttons, LevelCheck levelCheck)
    {
        var panel = world.CreateObject("GameplayPanel");
        record.gameplaypanel = panel;
        float top = Theme.HeaderY;

        var pause = Widgets.Round(world, "Pause", panel, new Vector2(-238, top), 52, "", "", Theme.Sea);
        Ui.Rect(world, "Bar", pause.SceneObject, new Vector2(-6, 0), new Vector2(6, 20), Theme.Paper, Theme.Pill);
        Ui.Rect(world, "Bar", pause.SceneObject, new Vector2(6, 0), new Vector2(6, 20), Theme.Paper, Theme.Pill);
        pause.Clicked += record.OnPausebtn;
        TopBar(pause.SceneObject, -495, anchorX: -0.5f);
        var settings = Widgets.Round(world, "Settings", panel, new Vector2(-180, top), 52, "", "", Theme.Sea);
        Ui.Rect(world, "Gear", settings.SceneObject, Vector2.Zero, new Vector2(26, 26), Theme.Paper, Theme.Ring);
        Ui.Rect(world, "Hub", settings.SceneObject, Vector2.Zero, new Vector2(8, 8), Theme.Paper, Theme.Round);
        settings.Clicked += record.OnSettPanel;
        TopBar(settings.SceneObject, -437, anchorX: -0.5f);

        // The level: its number in a badge with "level" in Urdu on its right, as Urdu reads; the
        // category's root puts the category's name under the word.
        TopBar(Ui.Rect(world, "TitleBadge", panel, new Vector2(TitleBadgeX, top), new Vector2(TitleBadgeSize, TitleBadgeSize), Theme.Gold, Theme.Round), LandscapeTitleBadgeX);
        var levelTitle = Ui.Label(world, "LevelTitle", panel, new Vector2(TitleBadgeX, top + 1), new Vector2(TitleBadgeSize, 44), "", 28, Theme.Ink);
        TopBar(levelTitle, LandscapeTitleBadgeX, 1);
        levelCheck.leveltitletxt = levelTitle.Get<Text>();
        TopBar(Ui.Label(world, "LevelWord", panel, new Vector2(TitleWordsX, top + 14), new Vector2(TitleWordsWidth, 28), ArabicShaper.Shape("مرحلہ") + "  Level", 20, Theme.Paper, TextAlign.Left), LandscapeTitleWordsX, 14);

        var purse = Ui.Rect(world, "Diamonds", panel, new Vector2(172, top), new Vector2(118, 48), Theme.Card, Theme.Pill);
        TopBar(purse, 395, anchorX: 0.5f);
        var purseGem = Ui.Rect(world, "Gem", purse, new Vector2(-36, 0), new Vector2(22, 28), Theme.Mist, Theme.Gem);
        record.totaldiamondstxt = Ui.Label(world, "Count", purse, new Vector2(10, 1), new Vector2(70, 34), "0", 24, Theme.Paper).Get<Text>();
        var plus = Widgets.Round(world, "PlusDiamonds", panel, new Vector2(250, top), 38, "", "", Theme.Gold);
        Ui.Label(world, "Plus", plus.SceneObject, new Vector2(0, 2), new Vector2(40, 40), "+", 30, Theme.Ink);
        plus.Clicked += record.OnPlusdiamondbtn;
        TopBar(plus.SceneObject, 473, anchorX: 0.5f);

        var hint = Widgets.Round(world, "Hint", panel, new Vector2(-222, -150), 80, "اشارہ", CharObject.HintPrice.ToString(CultureInfo.InvariantCulture), Theme.Gold, Theme.Ink);
        hint.Clicked += buttons.OnHintRef;
        hint.SceneObject.Place(landscape: LandscapeHintAt);
        // The price is a number a player reads, as large as every other.
        Widgets.Labels(hint).English!.FontSize = 18;
        var bonus = Widgets.Round(world, "BonusWords", panel, new Vector2(-222, -330), 80, "اضافی", "", Theme.Sea);
        var count = Ui.Label(world, "Count", bonus.SceneObject, new Vector2(0, -20), new Vector2(60, 22), "0", 18, Theme.Paper);
        count.Add(new BonusCount());
        var bonusLabel = Widgets.Labels(bonus).Urdu.Transform;
        bonusLabel.LocalPosition = new Vector3(0, 8, 0);
        bonusLabel.Size = new Vector2(64, 34);
        bonus.Clicked += record.OnExtraWordsPanel;
        bonus.SceneObject.Place(landscape: LandscapeBonusAt);
        // The meter under the button that every ten new bonus words pays from, and the coins it pays with.
        const float meterWidth = 64;
        Ui.Rect(world, "MeterTrack", bonus.SceneObject, new Vector2(0, -50), new Vector2(meterWidth, 7), Theme.BackgroundDeep, Theme.Pill);
        var meterFill = Ui.Rect(world, "MeterFill", bonus.SceneObject, new Vector2(0, -50), new Vector2(meterWidth, 7), Theme.Gold, Theme.Pill);
        var meterCoins = world.CreateObject("MeterCoins", bonus.SceneObject);
        for (int i = 0; i < 4; i++)
            Ui.Rect(world, "Coin", meterCoins, new Vector2(-24 + i * 16, (i % 2) * 10), new Vector2(20, 26), Theme.Gold, Theme.Gem);
        meterCoins.Add(new CoinBurst { Target = purseGem });
        meterCoins.SetActive(false);
        var meter = bonus.SceneObject.Add(new BonusMeter { Fill = meterFill, FullWidth = meterWidth, Coins = meterCoins });
        var shuffle = Widgets.Round(world, "Shuffle", panel, new Vector2(222, -150), 80, "ترتیب\nبدلیں", "Shuffle", Theme.Sea);
        shuffle.Clicked += buttons.OnShuffleRef;
        shuffle.Interactable = false; // the flourish below makes it usable
        record.shufflebtn = shuffle.SceneObject;
        shuffle.SceneObject.Place(landscape: LandscapeShuffleAt);
        var spark = Ui.Rect(world, "ShuffleSpark", panel, ShuffleSparkAt, new Vector2(16, 20), Theme.Gold, Theme.Gem);
        spark.Place(landscape: LandscapeShuffleSparkAt);
        spark.Add(new shufflescript());
        var like = Widgets.Round(world, "Like", panel, new Vector2(222, -330), 80, "پسند", "Like", Theme.Sea);
        like.Clicked += record.OnLikeDisLikePanel;
        like.SceneObject.Place(landscape: LandscapeLikeAt);

        // The time on the word: beside the preview, or in the top bar in landscape.
        var timer = Ui.Label(world, "Timer", panel, new Vector2(212, Theme.PreviewY + 8), new Vector2(90, 26), "00:00", 20, Theme.Mist);
        TopBar(timer, 92);
        TopBar(Ui.Label(world, "TimerCaption", panel, new Vector2(212, Theme.PreviewY - 30), new Vector2(104, 50), ArabicShaper.Shape("اس لفظ پر\nلگا وقت"), 18, Theme.Mist with { A = 0.8f }), 200);

        // The notice of a bonus word: a pill with its text on the same object, which the controller hides.
        var notice = Ui.Rect(world, "ExtraWordNotice", panel, new Vector2(0, Theme.MessageY), new Vector2(400, 46), Theme.Leaf, Theme.Pill);
        notice.Place(landscape: LandscapeMessageAt);
        record.extrawordanimtxt = notice.Add(new Text { FontSize = 24, Color = Color.White });
        notice.Add(new PopIn());
        notice.SetActive(false);
        return (timer.Get<Text>(), bonus.SceneObject, purseGem, meter);
    }

    // ---- answers to a word, and the first level's guide -----------------------------------------

    /// <summary>The Urdu line over the English message of a release that touched fewer than two letters.</summary>
    public const string ErrorMessageUrdu = "کم از کم دو حروف پر انگلی پھیریں";

    /// <summary>What the first level's guide says, in Urdu and in English.</summary>
    public const string GuideUrdu = "حروف پر انگلی پھیر کر لفظ بنائیں";
    public const string GuideEnglish = "Swipe across the letters to make a word";

    /// <summary>
    /// What answers a word sent to the board, over the play and under the panels: the preview shakes
    /// red at a wrong word, with its own soft sound; a new bonus word flies to the bonus-words button,
    /// which pulses when it lands and when a bonus word comes again. And the first level's guide: a hand
    /// over the wheel and its line above the preview.
    /// </summary>
    private static void AnswersAndGuide(World world, GameManager record, SceneObject preview, SceneObject bonusButton)
    {
        var wrong = Sound(world, "WrongWordSound", "", Theme.Sounds.WrongWord);
        preview.Add(new PreviewLook { WrongSound = wrong, Wrong = Theme.CoralInk });

        var pulse = bonusButton.Add(new Pulse());
        var flight = world.CreateObject("BonusFlight");
        var flying = Ui.Label(world, "FlyingWord", flight, new Vector2(0, Theme.PreviewY), new Vector2(340, 60), "", 46, Theme.Gold);
        flying.SetActive(false);
        flight.Add(new BonusFlight
        {
            Word = flying.Get<Text>(),
            From = preview,
            Button = pulse,
        });

        var guide = world.CreateObject("SwipeGuide");
        Widgets.Heading(world, "GuideLine", guide, new Vector2(0, Theme.MessageY + 4), GuideUrdu, GuideEnglish, 26).Place(landscape: LandscapeMessageAt + new Vector2(0, 4));
        var hand = world.CreateObject("GuideHand", guide);
        var touch = Ui.Rect(world, "Touch", hand, Vector2.Zero, new Vector2(44, 44), Theme.Gold with { A = 0.55f }, Theme.Round);
        Ui.Rect(world, "Palm", hand, new Vector2(12, -78), new Vector2(56, 58), Theme.Paper, Theme.HandPart);
        for (int i = 0; i < 3; i++)
            Ui.Rect(world, "Knuckle", hand, new Vector2(19 + i * 13, -49 - i * 3), new Vector2(15, 30 - i * 4), Theme.Paper, Theme.HandPart);
        Ui.Rect(world, "Thumb", hand, new Vector2(-19, -74), new Vector2(16, 40), Theme.Paper, Theme.HandPart);
        Ui.Rect(world, "Finger", hand, new Vector2(0, -28), new Vector2(20, 62), Theme.Paper, Theme.HandPart);
        guide.Add(new SwipeGuide { Hand = hand, Touch = touch, TrailSprite = Theme.Strip, TrailColour = Theme.PathColour with { A = 0.6f } });
    }

    // ---- the side panels -----------------------------------------------------------------------

    /// <summary>Every panel that opens over the play, in drawing order; returns the board's stored extra-words text.</summary>
    private static Text SidePanels(World world, GameManager record, SceneObject purseGem, BonusMeter meter)
    {
        // Extra words: the panel, and its pieces 0 to 3 that slide with it.
        var (extra, extraCard) = Widgets.Overlay(world, "ExtraWordsPanel", null, new Vector2(460, 640), landscapeCard: new Vector2(700, 530));
        Widgets.Still(extraCard);
        var extraHeading = Widgets.Heading(world, "Heading", extra, new Vector2(0, 270), "اضافی الفاظ", "Bonus words", 38);
        Widgets.Still(extraHeading);
        extraHeading.Place(landscape: new Vector2(0, 212));
        // The words scroll when there are more than the card holds.
        var listArea = world.CreateObject("ListArea", extra);
        listArea.Transform.LocalPosition = new Vector3(0, 30, 0);
        listArea.Transform.Size = new Vector2(400, 380);
        listArea.Place(landscape: new Vector2(0, 32), landscapeSize: new Vector2(620, 256));
        // The bonus meter: how far it is, and what it pays.
        var meterLine = Ui.Label(world, "MeterLine", extraCard, new Vector2(0, -202), new Vector2(420, 36), "", 20, Theme.Gold);
        meterLine.Place(landscape: new Vector2(0, -138));
        var meterEnglish = Ui.Label(world, "MeterEnglish", extraCard, new Vector2(0, -230), new Vector2(420, 20), "", 14, Theme.Mist);
        meterEnglish.Place(landscape: new Vector2(0, -170));
        meter.Line = meterLine.Get<Text>();
        meter.LineEnglish = meterEnglish.Get<Text>();
        var scroll = listArea.Add(new ScrollView());
        var list = Ui.Label(world, "List", listArea, Vector2.Zero, new Vector2(400, 420), "", 28, Theme.Paper);
        list.Get<Text>().LineSpacing = 0.5f;
        var empty = Ui.Label(world, "Empty", listArea, Vector2.Zero, new Vector2(400, 80), ArabicShaper.Shape("ابھی کوئی اضافی لفظ نہیں ملا\nبورڈ کے علاوہ ملنے والے درست الفاظ یہاں آئیں گے"), 22, Theme.Mist);
        Ui.Label(world, "English", empty, new Vector2(0, -74), new Vector2(400, 44), "No bonus words yet.\nReal words that fit no row are listed here.", 16, Theme.Mist);
        listArea.Add(new ExtraWordsList { List = list.Get<Text>(), Empty = empty, Scroll = scroll });
        Widgets.Still(listArea);
        var back = Widgets.Button(world, "Back", extra, new Vector2(0, -260), new Vector2(200, 64), "واپس", "Back", Theme.Sea);
        back.Clicked += record.OnBackbtn;
        back.IsCancel = true;
        Widgets.Still(back.SceneObject);
        back.Place(new Vector2(0, -214));
        // The list as the board keeps it, one word a line, with its numbering column; never drawn.
        var stored = Ui.Label(world, "StoredList", extra, Vector2.Zero, new Vector2(10, 10), "", 10, Color.Clear);
        Ui.Label(world, "Numbers", stored, Vector2.Zero, new Vector2(10, 10), "", 10, Color.Clear);
        record.extrapanel = Closed(extra);

        // Like: the panel, its card, and the card's pieces 0 to 2.
        var (likePanel, likeCard) = Widgets.Overlay(world, "LikePanel", null, new Vector2(460, 420));
        Widgets.Still(likeCard);
        Widgets.Still(Widgets.Heading(world, "Heading", likeCard, new Vector2(0, 120), "کیا آپ کو قرطالی پسند آیا؟", "Enjoying Qirtaly?", 32));
        Widgets.Still(Ui.Label(world, "Line", likeCard, new Vector2(0, 30), new Vector2(400, 40), ArabicShaper.Shape("اسٹور میں اپنی رائے دیں"), 24, Theme.Paper));
        var likeButton = Widgets.Button(world, "LikeUs", likeCard, new Vector2(0, -55), new Vector2(260, 76), "ریٹ کریں", "Rate it in the store", Theme.Gold, Theme.Ink);
        likeButton.Clicked += record.LikeUsbtn;
        likeButton.IsDefault = true;
        Widgets.Still(likeButton.SceneObject);
        Cancels(Widgets.Button(world, "Back", likeCard, new Vector2(0, -150), new Vector2(200, 60), "واپس", "Back", Theme.Sea)).Clicked += record.OnBackbtn;
        record.likedislikepanel = Closed(likePanel);

        // Settings: the panel, its card, and the card's pieces 0 to 3.
        // Landscape: a wide card, the sound and the music on the right, the face and the digits on the left.
        var (sett, settCard) = Widgets.Overlay(world, "SettingsPanel", null, new Vector2(460, 700), landscapeCard: new Vector2(860, 470));
        Widgets.Still(settCard);
        Widgets.Still(Widgets.Heading(world, "Heading", settCard, new Vector2(0, 285), "ترتیبات", "Settings", 38)).SceneObject.Place(landscape: new Vector2(0, 178));
        Widgets.Still(SoundToggle.Build(world, settCard, new Vector2(0, 190), record.btnsnd, Theme.Paper)).SceneObject.Place(landscape: new Vector2(210, 62));
        var music = MenuScene.MusicButton(world, settCard, new Vector2(0, -180), new Vector2(210, -125), record.OnMusicbtn);
        Widgets.Still(music.SceneObject);
        var settBack = Widgets.Button(world, "Back", settCard, new Vector2(0, -272), new Vector2(200, 56), "واپس", "Back", Theme.BackgroundDeep, Theme.Paper);
        settBack.Clicked += record.OnBackbtn;
        settBack.IsCancel = true;
        Widgets.Still(settBack.SceneObject);
        settBack.Place(new Vector2(-210, -150));
        var (face, digits) = SettingsChoices.Build(world, settCard, new Vector2(0, 20), record.btnsnd);
        face.SceneObject.Place(landscape: new Vector2(-210, 72));
        digits.SceneObject.Place(landscape: new Vector2(-210, 72 - SettingsChoices.RowPitch));
        Widgets.Still(face.SceneObject);
        Widgets.Still(digits.SceneObject);
        record.settpanel = Closed(sett);

        // More diamonds for a rewarded video, and the panel that says none is ready.
        var (plus, plusCard) = Widgets.Overlay(world, "PlusDiamondsPanel", null, new Vector2(460, 440));
        Ui.Rect(world, "Gem", plusCard, new Vector2(0, 150), new Vector2(56, 70), Theme.Gold, Theme.Gem);
        Widgets.Heading(world, "Heading", plusCard, new Vector2(0, 70), "مزید ہیرے", "More diamonds", 36);
        Ui.Label(world, "Line", plusCard, new Vector2(0, -6), new Vector2(420, 50), ArabicShaper.Shape($"ایک ویڈیو دیکھیں اور {UrduNumbers.Words(VideoReward.Diamonds)} ہیرے پائیں"), 23, Theme.Paper);
        var watch = Widgets.Button(world, "WatchVideo", plusCard, new Vector2(0, -85), new Vector2(280, 76), "ویڈیو دیکھیں", "Watch a video: +" + Tips.Number(VideoReward.Diamonds), Theme.Gold, Theme.Ink);
        watch.Clicked += record.OnPlusDiamonds;
        watch.IsDefault = true;
        Cancels(Widgets.Button(world, "Back", plusCard, new Vector2(0, -170), new Vector2(200, 56), "واپس", "Back", Theme.Sea)).Clicked += record.OnBackbtn;
        record.plusdiamondpanel = Closed(plus);

        // With adverts turned off there are no videos at all, and waiting would not bring one.
        bool advertsOff = AdvertisingService.Instance?.Mode == AdvertisingMode.Off;
        var (error, errorCard) = Widgets.Overlay(world, "NetworkErrorPanel", null, new Vector2(460, 360));
        Widgets.Heading(world, "Heading", errorCard, new Vector2(0, 100), advertsOff ? "ویڈیو بند ہیں" : "ابھی کوئی ویڈیو تیار نہیں", advertsOff ? "Videos are off" : "No video is ready", 32);
        Ui.Label(world, "Line", errorCard, new Vector2(0, 15), new Vector2(400, 70), ArabicShaper.Shape(advertsOff ? "اشتہارات بند ہیں، اس لیے انعامی ویڈیو دستیاب نہیں" : "ذرا دیر بعد دوبارہ کوشش کریں"), 24, Theme.Paper);
        Ui.Label(world, "English", errorCard, new Vector2(0, -25), new Vector2(400, 22), advertsOff ? "Adverts are turned off, so there are no reward videos." : "Try again in a minute.", 15, Theme.Mist);
        Cancels(Widgets.Button(world, "Back", errorCard, new Vector2(0, -110), new Vector2(200, 60), "واپس", "Back", Theme.Sea)).Clicked += record.OnBackbtn;
        record.networkerrorpanel = Closed(error);

        // Level complete, with the coins that fly to the counter.
        var (complete, completeCard) = Widgets.Overlay(world, "CompletePanel", null, new Vector2(460, 520), 0);
        Ui.Rect(world, "Light", completeCard, new Vector2(0, 170), new Vector2(300, 300), Theme.Gold with { A = 0 }, Theme.Rays).Add(new lightanim());
        Widgets.Heading(world, "Heading", completeCard, new Vector2(0, 175), "شاباش!", "Level complete", 50, Theme.Gold);
        // The level's number in Urdu above the English line, as every label of the game.
        record.cmplvlurdutxt = Ui.Label(world, "CompletedLevelUrdu", completeCard, new Vector2(0, 93), new Vector2(400, 42), "", 26, Theme.Paper).Get<Text>();
        record.cmplvltxt = Ui.Label(world, "CompletedLevel", completeCard, new Vector2(0, 58), new Vector2(400, 26), "", 20, Theme.Mist).Get<Text>();
        Ui.Label(world, "Reward", completeCard, new Vector2(-12, 18), new Vector2(100, 36), "+" + record.diamondstoadd.ToString(CultureInfo.InvariantCulture), 30, Theme.Gold, TextAlign.Right);
        Ui.Rect(world, "RewardGem", completeCard, new Vector2(56, 18), new Vector2(24, 30), Theme.Gold, Theme.Gem);
        var coins = world.CreateObject("Coins", completeCard);
        coins.Transform.LocalPosition = new Vector3(0, 18, 0);
        for (int i = 0; i < 8; i++)
            Ui.Rect(world, "Coin", coins, new Vector2(-70 + i * 20, (i % 2) * 12), new Vector2(26, 32), Theme.Gold, Theme.Gem);
        coins.Add(new CoinBurst { Target = purseGem });
        coins.SetActive(false);
        record.coinsanim = coins;
        var next = Widgets.Button(world, "Next", completeCard, new Vector2(0, -70), new Vector2(300, 84), "اگلا مرحلہ", "Next level", Theme.Gold, Theme.Ink, 34);
        next.Clicked += record.OnNextbtn;
        next.IsDefault = true;
        Cancels(Widgets.Button(world, "Levels", completeCard, new Vector2(0, -170), new Vector2(240, 66), "مراحل", "Levels", Theme.Sea)).Clicked += record.OnLevelsGo;
        complete.SetActive(false);
        record.completepanel = complete;

        // Pause: resume, play again, or leave for the menu; above every other panel, the level-complete
        // panel included, since the player asked for it.
        var (pause, pauseCard) = Widgets.Overlay(world, "PausePanel", null, new Vector2(420, 460));
        Widgets.Heading(world, "Heading", pauseCard, new Vector2(0, 160), "وقفہ", "Paused", 42);
        // Escape, which paused, resumes.
        var resume = Cancels(Widgets.Button(world, "Resume", pauseCard, new Vector2(0, 50), new Vector2(280, 80), "جاری رکھیں", "Resume", Theme.Leaf));
        resume.Clicked += record.OnResumebtn;
        resume.IsDefault = true;
        Widgets.Button(world, "Restart", pauseCard, new Vector2(0, -50), new Vector2(280, 70), "دوبارہ شروع کریں", "Restart", Theme.Sea).Clicked += record.Onrestartbtn;
        Widgets.Button(world, "Menu", pauseCard, new Vector2(0, -140), new Vector2(280, 70), "مینو", "Menu", Theme.BackgroundDeep, Theme.Paper).Clicked += record.OnMenubtn;
        pause.SetActive(false);
        record.pausepanel = pause;

        return stored.Get<Text>();
    }

    /// <summary>The button Escape presses on its panel.</summary>
    private static Button Cancels(Button button)
    {
        button.IsCancel = true;
        return button;
    }

    /// <summary>A side panel slides up when it opens and down when back is pressed; it starts closed.</summary>
    private static SceneObject Closed(SceneObject panel)
    {
        Widgets.Rises(panel);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// One level object, hidden until it is chosen. What it holds (its board with the word list, its
    /// rows of letter boxes, its wheel of letter buttons) is made when it is first shown, so a load of
    /// the scene makes the one level it shows rather than all of them.
    /// </summary>
    private static void BuildLevel(World world, SceneObject root, Category category, LevelDefinition level, SharedBoardParts shared)
    {
        var levelObject = world.CreateObject("Level " + level.Number, root);
        levelObject.SetActive(false);
        levelObject.Add(new LevelContent { Category = category, Level = level, Shared = shared });
    }

    /// <summary>What a level object holds: its board, its rows of letter boxes and its wheel of letter buttons.</summary>
    internal static void BuildLevelContent(World world, SceneObject levelObject, string address, LevelDefinition level, SharedBoardParts shared)
    {
        var boardObject = world.CreateObject("Board", levelObject);
        var listHolder = world.CreateObject("WordList", boardObject);
        listHolder.Add(new Text { Value = level.WordList });
        listHolder.SetActive(false); // the answers are never drawn
        var board = boardObject.Add(new CharObject { emptybtn = Theme.FilledBox, Address = address });

        var rows = new List<int>();
        for (int i = 0; i < CharObject.SlotCount; i++)
        {
            if (level.Slots[i] > 0)
                rows.Add(i);
        }
        var lengths = rows.Select(i => level.Slots[i]).ToList();
        var placements = BoardLayout.Place(lengths);
        // Landscape: a board of its own shape, taller, with larger boxes where the rows leave room.
        var landscape = BoardLayout.Place(lengths, Theme.LandscapeBoardCentre, Theme.LandscapeBoardSize, Theme.LandscapeMaxBoxSize);
        for (int r = 0; r < rows.Count; r++)
        {
            int slot = rows[r];
            var place = placements[r];
            var wide = landscape[r];
            var boxes = new SceneObject[level.Slots[slot]];
            for (int b = 0; b < boxes.Length; b++)
            {
                var box = world.CreateObject("Box", boardObject);
                box.Tag = "lbboxes";
                box.Transform.LocalPosition = new Vector3(place.FirstBoxCentre.X + b * (place.BoxSize + Theme.BoxGap), place.FirstBoxCentre.Y, 0);
                box.Transform.Size = new Vector2(place.BoxSize, place.BoxSize);
                box.Add(new Image { Sprite = Theme.BlankBox, Color = new Color(1, 1, 1, 0.92f) });
                box.Place(landscape: new Vector2(wide.FirstBoxCentre.X + b * (wide.BoxSize + Theme.BoxGap), wide.FirstBoxCentre.Y), landscapeScale: wide.BoxSize / place.BoxSize);
                var letter = world.CreateObject("Letter", box);
                letter.Transform.Size = new Vector2(place.BoxSize, place.BoxSize);
                letter.Add(new Text { FontSize = place.BoxSize * 0.62f, Color = Theme.Ink });
                boxes[b] = box;
            }
            board.SetSlotBoxes(slot, boxes);
        }
        foreach (var (slotNumber, word) in level.Presets)
            board.SetSlotWord(slotNumber - 1, word);
        shared.Give(board);

        var wheel = world.CreateObject("Wheel", levelObject);
        wheel.Frame(Theme.WheelCentre, Theme.LandscapeWheelCentre, Theme.LandscapeWheelScale);
        int n = level.Wheel.Count;
        for (int i = 0; i < n; i++)
        {
            // The first letter at the top, the rest clockwise.
            float angle = MathF.PI / 2 - i * 2 * MathF.PI / n;
            var button = world.CreateObject("LetterButton", wheel);
            button.Tag = "buttons";
            button.Transform.LocalPosition = new Vector3(Theme.WheelCentre.X + Theme.WheelRadius * MathF.Cos(angle), Theme.WheelCentre.Y + Theme.WheelRadius * MathF.Sin(angle), 0);
            button.Transform.Size = new Vector2(Theme.LetterButtonSize, Theme.LetterButtonSize);
            button.Add(new Image { Sprite = Theme.Round, Color = Theme.Paper });
            button.Add(new TriggerCircle { Radius = Theme.LetterButtonSize * 0.4f });
            var look = button.Add(new LetterButtonLook());
            var letterTrigger = button.Add(new trigger());
            button.Add(new Cup());
            // The keyboard reaches each letter too: Return or Space on it picks it, as a click does; the first is where the focus starts.
            button.Add(new Focusable { IsDefault = i == 0, Pressed = () => ClickControl.instance?.PickButton(letterTrigger) });
            var letter = world.CreateObject("Letter", button);
            letter.Transform.Size = new Vector2(Theme.LetterButtonSize, Theme.LetterButtonSize);
            letter.Add(new Text { Value = level.Wheel[i], FontSize = 50, Color = Theme.Ink });
            look.Image = button.Get<Image>();
        }
    }

    private static AudioSource Sound(World world, string name, string tag, AudioClip clip)
    {
        var obj = world.CreateObject(name);
        obj.Tag = tag;
        return obj.Add(new AudioSource { Clip = clip });
    }

    private static SceneObject Praise(World world, string name, string urdu, string english)
    {
        var effect = world.CreateObject(name);
        effect.Transform.LocalPosition = new Vector3(0, Theme.MessageY, 0);
        effect.Place(landscape: LandscapeMessageAt);
        Ui.Label(world, name + "Word", effect, new Vector2(0, 8), new Vector2(400, 52), ArabicShaper.Shape(urdu), 44, Theme.Gold);
        Ui.Label(world, name + "Subtitle", effect, new Vector2(0, -20), new Vector2(400, 18), english, 15, Theme.Mist);
        effect.Add(new PopIn());
        effect.SetActive(false);
        return effect;
    }

    private static SceneObject DotTemplate(World world, string name, SceneObject layer)
    {
        var template = world.CreateTemplate(name, layer);
        template.Transform.Size = new Vector2(26, 26);
        template.Add(new Image { Sprite = Theme.Round, Color = Theme.PathColour });
        template.Add(new dot());
        return template;
    }

    private static SceneObject SegmentTemplate<T>(World world, string name, SceneObject layer) where T : rope, new()
    {
        var template = world.CreateTemplate(name, layer);
        template.Transform.Size = new Vector2(1, 7);
        template.Transform.Pivot = new Vector2(0, 0.5f);
        template.Add(new Image { Sprite = Theme.Strip, Color = Theme.PathColour });
        template.Add(new T());
        return template;
    }
}
