using System.Numerics;
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Menus;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Scenes;

/// <summary>
/// Scene 1: the main screen, the category screen, a level list per category, the overlays (sound
/// settings, more games, the quit dialog, the rate prompt) and the loading overlay, with the menu's
/// controller and the level-select controller. Nothing to press lies in the banner's strip.
/// </summary>
public static class MenuScene
{
    /// <summary>The game's name in Urdu.</summary>
    public const string GameName = "قرطالی";

    public const string MainPanel = "MainPanel";
    public const string CategoriesPanel = "CategoriesPanel";
    public const string QuitPanel = "QuitPanel";
    public const string RatePanel = "RatePanel";
    public const string LoadingPanel = "Loading";

    /// <summary>The level lists' names, by category: "BeginnerLevels" and so on.</summary>
    public static readonly string[] ListPanels = [.. Categories.All.Select(row => row.English + "Levels")];

    /// <summary>Columns of level buttons in a list (portrait, then landscape), the size of a button and the distance between rows.</summary>
    public const int Columns = 5;
    public const int LandscapeColumns = 10;
    public const float LevelButtonSize = 84f;
    /// <summary>
    /// Must stay above LevelButtonSize, or buttons in neighbouring rows overlap; 98 - 84 leaves 14
    /// px between them.
    /// </summary>
    public const float RowPitch = 98f;

    public static void Build(World world, IReadOnlyList<int> levelCounts)
    {
        Layouts.CanvasRect(world, "Background", null, Theme.Background);
        SoundToggle.MainCamera(world);
        BackgroundMusic.Ensure(world);
        var buttonSound = world.CreateObject("ButtonSound").Add(new AudioSource { Clip = Theme.Sounds.Button });
        var menuObject = world.CreateObject("MainMenu");
        var menu = new MainMenu { btnsnd = buttonSound };
        var levels = new LevelsHandler { scene = Scenes.Level };

        // Built in drawing order: the screens, then the overlays above them, the loading overlay last.
        menu.mainpanel = MainScreen(world, menu, out menu.adv);
        menu.categoriespanel = CategoryScreen(world, menu, levelCounts);
        foreach (var row in Categories.All)
            menu.levelpanels[row.Index] = LevelList(world, menu, levels, row, levelCounts[row.Index], out levels.levelcontainers[row.Index]);
        levels.lockednote = LockedNote(world);
        menu.musicsettpanel = SoundSettings(world, menu, out menu.resetconfirmpanel);
        menu.moreappspanel = MoreGames(world, menu);
        menu.statspanel = StatisticsPanel(world, menu);
        menu.quitpanel = QuitDialog(world, menu);
        menu.rateus_panel = RatePrompt(world, menu);
        levels.loadingimg = LoadingOverlay(world, out levels.loadingText);

        menuObject.Add(menu);
        world.CreateObject("LevelsHandler").Add(levels);
    }

    // ---- the main screen -----------------------------------------------------------------------

    private static SceneObject MainScreen(World world, MainMenu menu, out SceneObject adv)
    {
        var panel = world.CreateObject(MainPanel);

        var title = world.CreateObject("Title", panel);
        title.Transform.LocalPosition = new Vector3(0, 300, 0);
        var light = Ui.Rect(world, "Light", title, new Vector2(0, 10), new Vector2(400, 400), Theme.Gold with { A = 0 }, Theme.Rays);
        light.Add(new lightanim());
        Ui.Label(world, "Name", title, new Vector2(0, 22), new Vector2(480, 120), ArabicShaper.Shape(GameName), 92, Theme.Gold);
        Ui.Label(world, "Subtitle", title, new Vector2(0, -62), new Vector2(480, 30), "Qirtaly · an Urdu word puzzle", 20, Theme.Mist);
        Widgets.Slides(title);
        // Landscape: the name and the tip of the day on the right, where an Urdu reader looks first; the buttons on the left.
        title.Place(landscape: new Vector2(250, 112));
        // The daily streak, under the name, once there is one to tell.
        var streak = world.CreateObject("DailyStreak", panel);
        streak.Transform.LocalPosition = new Vector3(0, 196, 0);
        var streakUrdu = Ui.Label(world, "Urdu", streak, new Vector2(0, 8), new Vector2(480, 36), "", 22, Theme.Paper).Get<Text>();
        var streakEnglish = Ui.Label(world, "English", streak, new Vector2(0, -20), new Vector2(480, 20), "", 15, Theme.Mist).Get<Text>();
        streak.Add(new DailyStreakLine { Urdu = streakUrdu, English = streakEnglish });
        Widgets.Slides(streak);
        streak.Place(landscape: new Vector2(250, 4));

        var play = Widgets.Button(world, "Play", panel, new Vector2(0, 80), new Vector2(300, 104), "کھیلیں", "Play", Theme.Gold, Theme.Ink, 44);
        play.Clicked += menu.OnPlay;
        play.IsDefault = true;
        Widgets.Slides(play.SceneObject, 0.03f);
        play.Place(new Vector2(-250, 160));

        // Rows of two, the first of each on the right as Urdu reads.
        var rowButton = new Vector2(228, 80);
        var daily = Widgets.Button(world, "DailyPuzzle", panel, new Vector2(122, -25), rowButton, "آج کی پہیلی", "Daily puzzle", Theme.Leaf);
        daily.Clicked += menu.OnDailyPuzzle;
        // A clock outside the puzzles' years (a machine that lost its date) has no puzzle to open.
        daily.Interactable = DailyPuzzle.Has(world.Today);
        if (!daily.Interactable)
            daily.SceneObject.Get<Image>().Color = Theme.Card;
        Widgets.Slides(daily.SceneObject, 0.045f);
        daily.Place(new Vector2(-128, 60));
        var stats = Widgets.Button(world, "Statistics", panel, new Vector2(-122, -25), rowButton, "اعداد و شمار", "Statistics", Theme.Sea);
        stats.Clicked += menu.OnStatistics;
        Widgets.Slides(stats.SceneObject, 0.045f);
        stats.Place(new Vector2(-372, 60));
        var sound = Widgets.Button(world, "Sound", panel, new Vector2(-122, -115), rowButton, "آواز", "Sound", Theme.Sea);
        sound.Clicked += menu.OnMusicbtn;
        Widgets.Slides(sound.SceneObject, 0.06f);
        sound.Place(new Vector2(-372, -30));
        var more = Widgets.Button(world, "MoreGames", panel, new Vector2(122, -115), rowButton, "مزید کھیل", "More games", Theme.Sea);
        more.Clicked += menu.OnMoreAppsbtn;
        Widgets.Slides(more.SceneObject, 0.06f);
        more.Place(new Vector2(-128, -30));
        var rate = Widgets.Button(world, "Rate", panel, new Vector2(-122, -205), rowButton, "پسند آیا؟", "Rate us", Theme.Sea);
        rate.Clicked += menu.LikeUsbtn;
        Widgets.Slides(rate.SceneObject, 0.09f);
        rate.Place(new Vector2(-372, -120));
        var share = Widgets.Button(world, "Share", panel, new Vector2(122, -205), rowButton, "شیئر کریں", "Share", Theme.Sea);
        share.Clicked += world.CreateObject("ShareScript").Add(new Share()).ShareIt;
        Widgets.Slides(share.SceneObject, 0.09f);
        share.Place(new Vector2(-128, -120));
        var quit = Widgets.Button(world, "Quit", panel, new Vector2(0, -290), new Vector2(228, 70), "بند کریں", "Quit", Theme.Card, Theme.Mist);
        quit.Clicked += menu.OnQuitbtn;
        Widgets.Slides(quit.SceneObject, 0.12f);
        quit.Place(new Vector2(-250, -205));

        // The tip of the day: hidden when Play is pressed, back with the main screen.
        adv = Ui.Rect(world, "TipOfTheDay", panel, new Vector2(0, -392), new Vector2(480, 112), Theme.Card, Theme.Panel);
        var tip = Tips.OfTheDay(world.Today);
        Ui.Label(world, "Heading", adv, new Vector2(0, 37), new Vector2(440, 28), ArabicShaper.Shape("آج کا مشورہ") + "  ·  Tip of the day", 18, Theme.Gold);
        // Tall enough for the tallest tip in Nastaliq at a size one can read.
        Ui.Label(world, "Tip", adv, new Vector2(0, 1), new Vector2(440, 44), ArabicShaper.Shape(tip.Urdu), 21, Theme.Paper);
        Ui.Label(world, "English", adv, new Vector2(0, -38), new Vector2(440, 18), tip.English, 14, Theme.Mist);
        adv.Place(landscape: new Vector2(250, -160));
        return panel;
    }

    // ---- the category screen -------------------------------------------------------------------

    private static SceneObject CategoryScreen(World world, MainMenu menu, IReadOnlyList<int> levelCounts)
    {
        var panel = world.CreateObject(CategoriesPanel);
        panel.SetActive(false);
        // The screen's pieces 0 to 3 slide on their own, and piece 3 is its back button: the heading and
        // the first card, the second card, then every card after it in one piece, then back.
        var first = world.CreateObject("First", panel);
        Widgets.Heading(world, "Heading", first, new Vector2(0, 320), "زمرہ چنیں", "Choose a category", 44).Place(landscape: new Vector2(0, 215));
        Widgets.Slides(first);
        var second = world.CreateObject("Second", panel);
        Widgets.Slides(second, 0.04f);
        var rest = world.CreateObject("Rest", panel);
        Widgets.Slides(rest, 0.08f);
        // The cards share the screen's height under the heading, 150 px apart at most.
        int count = Categories.All.Count;
        float pitch = count > 1 ? MathF.Min(150, 450f / (count - 1)) : 0;
        float height = MathF.Min(124, pitch > 0 ? pitch - 20 : 124);
        // Landscape: side by side under the heading, the first on the right, as Urdu reads.
        float pitchX = count > 1 ? MathF.Min(340, 1000f / count) : 0;
        var landscapeCard = new Vector2(MathF.Min(300, pitchX > 0 ? pitchX - 30 : 300), 220);
        foreach (var row in Categories.All)
        {
            var parent = row.Index switch { 0 => first, 1 => second, _ => rest };
            var ink = Color.FromHex(row.Ink);
            var card = Widgets.Button(world, row.English, parent, new Vector2(0, 150 - row.Index * pitch), new Vector2(440, height), row.Urdu, row.English,
                Color.FromHex(row.Colour), ink, 40, Theme.Panel);
            var category = row.Key;
            card.Clicked += () => menu.OpenCategory(category);
            card.IsDefault = row.Index == 0;
            card.Place(new Vector2((count - 1) / 2f * pitchX - row.Index * pitchX, -20), landscapeCard);
            var progress = Ui.Label(world, "Progress", card.SceneObject, new Vector2(-150, 0), new Vector2(100, 40), "", 22, ink);
            progress.Place(landscape: new Vector2(0, -62));
            progress.Add(new CategoryProgress { Category = row.Key, Levels = levelCounts[row.Index] });
        }
        BackButton(world, panel, menu).Interactable = false;
        return panel;
    }

    private static Button BackButton(World world, SceneObject panel, MainMenu menu)
    {
        var back = Widgets.Button(world, "Back", panel, new Vector2(-196, 424), new Vector2(120, 60), "واپس", "Back", Theme.Card, Theme.Paper, 26);
        back.Clicked += menu.OnBackbtn;
        back.IsCancel = true;
        Widgets.Slides(back.SceneObject);
        back.Place(new Vector2(-455, 250));
        return back;
    }

    // ---- the level lists -----------------------------------------------------------------------

    private static SceneObject LevelList(World world, MainMenu menu, LevelsHandler levels, CategoryRow category, int count, out SceneObject? container)
    {
        var panel = world.CreateObject(ListPanels[category.Index]);
        panel.SetActive(false);
        var (urdu, english, colour) = (category.UrduLevels, category.English, Color.FromHex(category.Colour));

        var header = world.CreateObject("Header", panel);
        Widgets.Heading(world, "Heading", header, new Vector2(40, 420), urdu, english + " levels", 36, Theme.Lightened(colour)).Place(landscape: new Vector2(40, 250));
        Widgets.Slides(header);
        BackButton(world, panel, menu).Interactable = false;

        // The list: a scrolling area between the heading and the banner's strip, in portrait and in landscape,
        // where a row holds twice as many levels.
        const float top = 360, bottom = Theme.BannerTop + 16;
        const float landscapeTop = 205, landscapeBottom = Theme.LandscapeBannerTop + 16;
        var portraitArea = new Vector2(CanvasShape.PortraitDesign.X, top - bottom);
        var landscapeArea = new Vector2(CanvasShape.LandscapeDesign.X, landscapeTop - landscapeBottom);
        var area = world.CreateObject("List", panel);
        area.Transform.LocalPosition = new Vector3(0, (top + bottom) / 2, 0);
        area.Transform.Size = portraitArea;
        var scroll = area.Add(new ScrollView());
        Widgets.Slides(area, 0.05f);
        float ContentHeight(int columns) => (count + columns - 1) / columns * RowPitch + 16;
        scroll.ContentHeight = ContentHeight(Columns);
        // The same place in the list stays in view in the other layout.
        area.Place(landscape: new Vector2(0, (landscapeTop + landscapeBottom) / 2), landscapeSize: landscapeArea,
            placed: canvas => scroll.Remeasure(ContentHeight(canvas.IsLandscape ? LandscapeColumns : Columns)));

        container = world.CreateObject("Levels", area);
        // Levels run right to left along a row, as Urdu reads.
        Vector2 Position(int i, int columns, Vector2 size)
        {
            float pitchX = (size.X - 40 - (columns > Columns ? 27 : 0)) / columns;
            int row = i / columns, column = i % columns;
            return new Vector2((columns - 1) / 2f * pitchX - column * pitchX, size.Y / 2 - 8 - RowPitch / 2 - row * RowPitch);
        }
        var levelsContainer = container;
        LevelButtonLook? previous = null;
        for (int i = 0; i < count; i++)
        {
            var button = Ui.Rect(world, "LevelButton", levelsContainer, Position(i, Columns, portraitArea), new Vector2(LevelButtonSize, LevelButtonSize), Theme.Locked, Theme.Tile);
            button.Place(landscape: Position(i, LandscapeColumns, landscapeArea));
            var number = Ui.Label(world, "Number", button, new Vector2(0, 2), new Vector2(LevelButtonSize, LevelButtonSize), "", 34, Theme.Ink).Get<Text>();
            // The lock sits in the top corner, clear of the number's ink.
            var lockMark = world.CreateObject("Lock", button);
            lockMark.Transform.LocalPosition = new Vector3(28, 26, 0);
            Ui.Rect(world, "Shackle", lockMark, new Vector2(0, 5), new Vector2(12, 14), Theme.Mist, Theme.Ring);
            Ui.Rect(world, "Body", lockMark, new Vector2(0, -3), new Vector2(16, 11), Theme.Mist, Theme.Tile);
            var press = button.Add(new Button { Interactable = false });
            int level = i + 1;
            press.Clicked += () => levels.LevelsInput(category.Key, level);
            button.Add(new levellabal());
            var look = button.Add(new LevelButtonLook { Image = button.Get<Image>(), Number = number, LockMark = lockMark, Accent = colour, AccentInk = Color.FromHex(category.Ink) });
            press.Refused += () => levels.OnLockedLevel(look, level);
            if (previous is not null)
                previous.NextLevel = press;
            previous = look;
        }
        return panel;
    }

    /// <summary>
    /// The note that answers a press on a locked level: a card over the list, on a light veil that takes the
    /// next press (which closes it) so that the list under it is not pressed by mistake.
    /// </summary>
    private static LockedLevelNote LockedNote(World world)
    {
        var holder = world.CreateObject("LockedNote");
        var veil = Layouts.CanvasRect(world, "Veil", holder, Theme.Veil with { A = 0.45f });
        veil.Get<Image>().BlocksPointer = true;
        var card = Ui.Rect(world, "Card", veil, new Vector2(0, Theme.BannerTop + 90), new Vector2(480, 104), Theme.Card, Theme.CardSprite);
        card.Place(landscape: new Vector2(0, Theme.LandscapeBannerTop + 90));
        var urdu = Ui.Label(world, "Urdu", card, new Vector2(0, 14), new Vector2(450, 54), "", 22, Theme.Paper).Get<Text>();
        var english = Ui.Label(world, "English", card, new Vector2(0, -31), new Vector2(450, 24), "", 17, Theme.Mist).Get<Text>();
        veil.SetActive(false);
        var note = holder.Add(new LockedLevelNote { card = veil, urdutxt = urdu, englishtxt = english });
        veil.Add(new Button()).Clicked += note.Close;
        return note;
    }

    // ---- the overlays --------------------------------------------------------------------------

    private static SceneObject SoundSettings(World world, MainMenu menu, out SceneObject resetQuestion)
    {
        // Its back button is child 3, as the menu expects. Landscape: a wide card, the sound and the reset on
        // the right, the face and the digits on the left, as Urdu reads.
        var (panel, card) = Widgets.Overlay(world, "SoundSettings", null, new Vector2(460, 780), -30, landscapeCard: new Vector2(860, 480));
        Widgets.Heading(world, "Heading", panel, new Vector2(0, 290), "ترتیبات", "Settings", 42).Place(landscape: new Vector2(0, 186));
        SoundToggle.Build(world, panel, new Vector2(0, 195), menu.btnsnd, Theme.Paper).Place(landscape: new Vector2(210, 92));
        var back = Widgets.Button(world, "Back", panel, new Vector2(0, -325), new Vector2(220, 66), "واپس", "Back", Theme.Sea);
        back.Clicked += menu.OnBackbtn;
        back.Interactable = false;
        back.IsCancel = true;
        back.Place(new Vector2(-210, -150));
        var reset = Widgets.Button(world, "ResetProgress", panel, new Vector2(0, -230), new Vector2(320, 76), "پیش رفت مٹائیں", "Reset progress", Theme.Card, Theme.CoralInk);
        reset.SceneObject.Get<Image>().Color = Theme.BackgroundDeep;
        reset.Clicked += menu.OnResetProgressbtn;
        reset.Place(new Vector2(210, -165));
        // The face of the Urdu and the digits, and the music, after the pieces the menu reaches by index and under the reset question.
        var (face, digits) = SettingsChoices.Build(world, panel, new Vector2(0, -45), menu.btnsnd);
        face.SceneObject.Place(landscape: new Vector2(-210, 72));
        digits.SceneObject.Place(landscape: new Vector2(-210, 72 - SettingsChoices.RowPitch));
        MusicButton(world, panel, new Vector2(0, 40), new Vector2(210, -62), menu.OnSwitchMusic);

        var (question, questionCard) = Widgets.Overlay(world, "ResetQuestion", panel, new Vector2(420, 330));
        Ui.Label(world, "Line", questionCard, new Vector2(0, 90), new Vector2(380, 90), ArabicShaper.Shape("آپ کی ساری پیش رفت اور ہیرے مٹ جائیں گے۔\nکیا آپ کو یقین ہے؟"), 26, Theme.Paper);
        Ui.Label(world, "English", questionCard, new Vector2(0, 30), new Vector2(380, 24), "All progress and diamonds will be erased.", 15, Theme.Mist);
        Widgets.Button(world, "Yes", questionCard, new Vector2(95, -80), new Vector2(170, 70), "ہاں، مٹا دیں", "Yes, erase", Theme.Coral).Clicked += menu.OnConfirmResetbtn;
        // Erasing is never what a stray Return does: the focus starts on No.
        var keep = Widgets.Button(world, "No", questionCard, new Vector2(-95, -80), new Vector2(170, 70), "نہیں", "No", Theme.Sea);
        keep.Clicked += menu.OnCancelResetbtn;
        keep.IsDefault = keep.IsCancel = true;
        question.SetActive(false);
        resetQuestion = question;
        _ = card;
        Widgets.Rises(panel);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The settings' music button, which says whether the background music is on, as in a level.</summary>
    internal static Button MusicButton(World world, SceneObject parent, Vector2 position, Vector2 landscape, Action pressed)
    {
        var music = Widgets.Button(world, "Music", parent, position, new Vector2(260, 64), MusicButtonLook.On.Urdu, MusicButtonLook.On.English, Theme.Sea);
        music.Clicked += pressed;
        music.SceneObject.Add(new MusicButtonLook
        {
            Image = music.SceneObject.Get<Image>(),
            Urdu = Widgets.Labels(music).Urdu,
            English = Widgets.Labels(music).English,
            OnColour = Theme.Sea,
            OffColour = Theme.MusicOff,
        });
        music.Place(landscape);
        return music;
    }

    private static SceneObject MoreGames(World world, MainMenu menu)
    {
        var (panel, card) = Widgets.Overlay(world, "MoreGamesPanel", null, new Vector2(460, 460));
        Widgets.Heading(world, "Heading", card, new Vector2(0, 150), "ہمارے مزید کھیل", "More games from us", 40);
        Ui.Label(world, "Line", card, new Vector2(0, 50), new Vector2(400, 80), ArabicShaper.Shape("قرطالی بنانے والوں کے\nدوسرے کھیل اسٹور میں دیکھیں"), 24, Theme.Paper);
        var visit = Widgets.Button(world, "Visit", card, new Vector2(0, -50), new Vector2(260, 76), "دیکھیں", "Visit the store", Theme.Leaf);
        visit.Clicked += menu.GoToMoreappsbtn;
        visit.IsDefault = true;
        var moreBack = Widgets.Button(world, "Back", card, new Vector2(0, -150), new Vector2(200, 64), "واپس", "Back", Theme.Sea);
        moreBack.Clicked += menu.OnBackbtn;
        moreBack.IsCancel = true;
        Widgets.Rises(panel);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>What the player has done: the levels finished, the words, the hints and diamonds, the daily streak and the days played.</summary>
    private static SceneObject StatisticsPanel(World world, MainMenu menu)
    {
        var (panel, card) = Widgets.Overlay(world, "StatisticsPanel", null, new Vector2(480, 940), -20, landscapeCard: new Vector2(900, 580));
        Widgets.Heading(world, "Heading", card, new Vector2(0, 425), "اعداد و شمار", "Statistics", 38).Place(landscape: new Vector2(0, 228));
        var rows = StatisticsView.Rows;
        var values = new Text[rows.Count];
        int perColumn = (rows.Count + 1) / 2;
        for (int i = 0; i < rows.Count; i++)
        {
            // Portrait: one column; landscape: two, the first on the right. The name on the right as Urdu reads, its number on the left.
            int column = i / perColumn, inColumn = i % perColumn;
            var row = world.CreateObject("Row", card);
            row.Transform.LocalPosition = new Vector3(0, 335 - i * 66, 0);
            row.Place(landscape: new Vector2(column == 0 ? 220 : -220, 136 - inColumn * 66));
            Ui.Label(world, "Urdu", row, new Vector2(60, 11), new Vector2(300, 46), ArabicShaper.Shape(rows[i].Urdu), 22, Theme.Paper, TextAlign.Right);
            Ui.Label(world, "English", row, new Vector2(60, -22), new Vector2(300, 18), rows[i].English, 15, Theme.Mist, TextAlign.Right);
            values[i] = Ui.Label(world, "Value", row, new Vector2(-150, 0), new Vector2(120, 36), "", 22, Theme.Gold, TextAlign.Left).Get<Text>();
        }
        // Landscape's two columns are kept apart by a line, so that a number is read with its own name.
        Ui.Rect(world, "Divider", card, Vector2.Zero, Vector2.Zero, Theme.Mist with { A = 90 })
            .Place(landscape: new Vector2(0, -30), landscapeSize: new Vector2(2, 380));
        panel.Add(new StatisticsView { Values = values });
        var back = Widgets.Button(world, "Back", card, new Vector2(0, -405), new Vector2(200, 60), "واپس", "Back", Theme.Sea);
        back.Clicked += menu.OnBackbtn;
        back.IsCancel = back.IsDefault = true;
        back.Place(new Vector2(0, -255));
        Widgets.Rises(panel);
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject QuitDialog(World world, MainMenu menu)
    {
        var (panel, card) = Widgets.Overlay(world, QuitPanel, null, new Vector2(440, 300));
        Widgets.Heading(world, "Heading", card, new Vector2(0, 50), "کیا آپ کھیل بند کرنا چاہتے ہیں؟", "Quit Qirtaly?", 32);
        // As Urdu reads, the first answer stands on the right.
        // Return quits (the question asked is whether to), Escape stays.
        var yes = Widgets.Button(world, "Yes", card, new Vector2(100, -70), new Vector2(180, 76), "ہاں", "Yes", Theme.Coral);
        yes.Clicked += menu.OnYesQuitbtn;
        yes.IsDefault = true;
        var no = Widgets.Button(world, "No", card, new Vector2(-100, -70), new Vector2(180, 76), "نہیں", "No", Theme.Leaf);
        no.Clicked += menu.OnNoQuitbtn;
        no.IsCancel = true;
        Widgets.Rises(panel);
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject RatePrompt(World world, MainMenu menu)
    {
        var (panel, card) = Widgets.Overlay(world, RatePanel, null, new Vector2(460, 520));
        for (int i = 0; i < 5; i++)
            Ui.Rect(world, "Star", card, new Vector2(-100 + i * 50, 190), new Vector2(34, 40), Theme.Gold, Theme.Gem);
        Widgets.Heading(world, "Heading", card, new Vector2(0, 115), "کیا آپ کو قرطالی پسند آیا؟", "Enjoying Qirtaly?", 32);
        Ui.Label(world, "Line", card, new Vector2(0, 35), new Vector2(400, 40), ArabicShaper.Shape("اسٹور میں ریٹ کر کے ہمارا حوصلہ بڑھائیں"), 22, Theme.Paper);
        var rateNow = Widgets.Button(world, "RateNow", card, new Vector2(0, -50), new Vector2(300, 76), "ریٹ کریں", "Rate it now", Theme.Gold, Theme.Ink);
        rateNow.Clicked += menu.ratepressed;
        rateNow.IsDefault = true;
        var later = Widgets.Button(world, "Later", card, new Vector2(100, -150), new Vector2(180, 64), "بعد میں", "Later", Theme.Sea);
        later.Clicked += menu.laterpressed;
        later.IsCancel = true;
        Widgets.Button(world, "NoThanks", card, new Vector2(-100, -150), new Vector2(180, 64), "نہیں، شکریہ", "No thanks", Theme.BackgroundDeep, Theme.Mist).Clicked += menu.nothankspressed;
        Widgets.Rises(panel);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The loading overlay: it takes every press, so no second pick can start while the level loads.</summary>
    private static SceneObject LoadingOverlay(World world, out Text loadingText)
    {
        var panel = world.CreateObject(LoadingPanel);
        var veil = Layouts.CanvasRect(world, "Veil", panel, Theme.Veil);
        veil.Get<Image>().BlocksPointer = true;
        Ui.Rect(world, "Light", panel, new Vector2(0, 40), new Vector2(300, 300), Theme.Gold with { A = 0 }, Theme.Rays).Add(new lightanim());
        Ui.Label(world, "Urdu", panel, new Vector2(0, 60), new Vector2(460, 70), ArabicShaper.Shape("مرحلہ کھل رہا ہے"), 40, Theme.Paper);
        loadingText = Ui.Label(world, "LoadingText", panel, new Vector2(0, 0), new Vector2(460, 44), "", 28, Theme.Gold).Get<Text>();
        panel.SetActive(false);
        return panel;
    }
}
