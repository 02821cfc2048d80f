using System.Numerics;
using Qirtaly.Board;
using Qirtaly.Input;
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Engine;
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
    public const string BeginnerRoot = "BeginnerBoards";
    public const string IntermediateRoot = "IntermediateBoards";
    public const string AdvancedRoot = "AdvancedBoards";

    private static readonly (string Urdu, string English)[] CategoryTitles = [("ابتدائی", "Beginner"), ("درمیانہ", "Intermediate"), ("ماہر", "Advanced")];

    public static void Build(World world, IReadOnlyList<IReadOnlyList<LevelDefinition>> categories)
    {
        var background = Ui.Rect(world, "Background", null, Vector2.Zero, new Vector2(Camera.CanvasWidth, Camera.CanvasHeight), Theme.Background);
        var categoryCheck = world.CreateObject("CategoryCheck").Add(new CategoryCheck());
        var levelCheck = world.CreateObject("LevelCheck").Add(new LevelCheck());

        // The sounds the board, the wheel and the record find by tag.
        Sound(world, "ClickSound", "wordclicksnd", Theme.Sounds.Click);
        Sound(world, "BuzzerSound", "buzzersnd", Theme.Sounds.Buzzer);
        Sound(world, "PraiseSound", "snd_effect", Theme.Sounds.Praise);
        Sound(world, "BoxFillSound", "boxesfillsnd", Theme.Sounds.BoxFill);
        var buttonSound = Sound(world, "ButtonSound", "", Theme.Sounds.Button);
        var completeSound = Sound(world, "CompleteSound", "", Theme.Sounds.Complete);

        // Header: the level number in a badge, "level" in Urdu on its right and in English on its left;
        // each category's root adds its name.
        var header = world.CreateObject("Header");
        Ui.Rect(world, "TitleBadge", header, new Vector2(0, Theme.HeaderY), new Vector2(64, 64), Theme.Gold, Theme.Round);
        var title = Ui.Label(world, "LevelTitle", header, new Vector2(0, Theme.HeaderY + 1), new Vector2(64, 50), "", 32, Theme.Ink);
        var timerText = Ui.Label(world, "Timer", header, new Vector2(-215, Theme.PreviewY), new Vector2(90, 30), "00:00", 20, Theme.Mist, TextAlign.Left);

        // The board panel and the wheel disk sit behind every level's boxes and buttons.
        Ui.Rect(world, "BoardPanel", null, Theme.BoardCentre, Theme.BoardSize + new Vector2(20, 20), Theme.BackgroundDeep, Theme.Panel);
        Ui.Rect(world, "WheelDisk", null, Theme.WheelCentre, new Vector2(Theme.WheelDiameter, Theme.WheelDiameter), Theme.WheelDisk, Theme.WheelRing);
        var pathLayer = world.CreateObject("PathLayer");

        // Every level, hidden until chosen.
        var roots = new SceneObject[3];
        var containers = new SceneObject[3];
        string[] rootNames = [BeginnerRoot, IntermediateRoot, AdvancedRoot];
        for (int c = 0; c < 3; c++)
        {
            roots[c] = world.CreateObject(rootNames[c]);
            roots[c].SetActive(false);
            var (urdu, english) = CategoryTitles[c];
            Ui.Label(world, "CategoryTitle", roots[c], new Vector2(150, Theme.HeaderY + 8), new Vector2(200, 40), ArabicShaper.Shape(urdu + " · مرحلہ"), 26, Theme.Paper, TextAlign.Left);
            Ui.Label(world, "CategoryEnglish", roots[c], new Vector2(-150, Theme.HeaderY + 6), new Vector2(200, 30), english + " · Level", 20, Theme.Mist, TextAlign.Right);
            containers[c] = world.CreateObject("Levels", roots[c]);
            foreach (var level in categories[c])
                BuildLevel(world, containers[c], level);
        }
        categoryCheck.category = roots;
        (levelCheck.beg_levels, levelCheck.inter_levels, levelCheck.adv_levels) = (containers[0], containers[1], containers[2]);
        levelCheck.leveltitletxt = title.Get<Text>();

        // The preview of the word being swiped, and the feedback the board shows.
        var preview = Ui.Label(world, "Preview", null, new Vector2(0, Theme.PreviewY), new Vector2(460, 64), "", 46, Theme.Paper);
        var spelled = world.CreateObject("SpelledWord");
        Ui.Label(world, "SpelledText", spelled, Vector2.Zero, new Vector2(10, 10), "", 10, Color.Clear);
        spelled.SetActive(false);
        var debugText = Ui.Label(world, "DebugText", null, Vector2.Zero, new Vector2(10, 10), "", 10, Color.Clear).Get<Text>();
        var message = world.CreateObject("FloatingError");
        message.Transform.LocalPosition = new Vector3(0, Theme.MessageY, 0);
        var messageText = Ui.Label(world, "FloatingErrorText", message, Vector2.Zero, new Vector2(520, 44), "", 24, Theme.Coral).Get<Text>();
        message.SetActive(false);
        var extraPanel = world.CreateObject("ExtraWordsPanel");
        var extraText = Ui.Label(world, "ExtraWords", extraPanel, Vector2.Zero, new Vector2(400, 600), "", 28, Theme.Ink, TextAlign.Right);
        Ui.Label(world, "ExtraWordNumbers", extraText, new Vector2(-220, 0), new Vector2(60, 600), "", 28, Theme.Ink, TextAlign.Left);
        extraPanel.SetActive(false);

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
        var wheelArea = Ui.Rect(world, "WheelTouchArea", null, Theme.WheelCentre, new Vector2(Theme.WheelDiameter, Theme.WheelDiameter), Color.Clear);
        var area = wheelArea.Add(new PointerArea());
        area.Down += click.OnDown;
        area.Up += click.OnUp;

        var timer = world.CreateObject("WordTimer").Add(new GameTimerScript
        {
            gametimertxt = timerText.Get<Text>(),
            amazing_img_effect = amazing,
            awesome_img_effect = awesome,
            perfect_img_effect = perfect,
        });

        var record = world.CreateObject("GameManager").Add(new GameManager
        {
            btnsnd = buttonSound,
            cmpltlvlsnd = completeSound,
            sp = Theme.FilledBox,
            sp1 = Theme.BlankBox,
            justcheck = preview.Get<Text>(),
            extrapanel = extraPanel,
        });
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
        foreach (var container in containers)
        {
            foreach (var levelObject in container.Children)
            {
                var board = levelObject.GetChild(0).Get<CharObject>();
                board.DebugText = debugText;
                board.spelledword = spelled;
                board.floatingerrortxtgbt = message;
                board.floatingerrortxt = messageText;
                board.extrawordtxt = extraText.Get<Text>();
            }
        }
        _ = background;
        _ = timer;
    }

    /// <summary>One level object: its board with the word list, its rows of letter boxes and its wheel of letter buttons.</summary>
    private static void BuildLevel(World world, SceneObject root, LevelDefinition level)
    {
        var levelObject = world.CreateObject("Level " + level.Number, root);
        levelObject.SetActive(false);

        var boardObject = world.CreateObject("Board", levelObject);
        var listHolder = world.CreateObject("WordList", boardObject);
        listHolder.Add(new Text { Value = level.WordList });
        listHolder.SetActive(false); // the answers are never drawn
        var board = boardObject.Add(new CharObject { emptybtn = Theme.FilledBox });

        var rows = new List<int>();
        for (int i = 0; i < CharObject.SlotCount; i++)
        {
            if (level.Slots[i] > 0)
                rows.Add(i);
        }
        var placements = BoardLayout.Place(rows.Select(i => level.Slots[i]).ToList());
        for (int r = 0; r < rows.Count; r++)
        {
            int slot = rows[r];
            var place = placements[r];
            var boxes = new SceneObject[level.Slots[slot]];
            for (int b = 0; b < boxes.Length; b++)
            {
                var box = world.CreateObject("Box", boardObject);
                box.Tag = "lbboxes";
                box.Transform.LocalPosition = new Vector3(place.FirstBoxCentre.X + b * (place.BoxSize + Theme.BoxGap), place.FirstBoxCentre.Y, 0);
                box.Transform.Size = new Vector2(place.BoxSize, place.BoxSize);
                box.Add(new Image { Sprite = Theme.BlankBox, Color = new Color(1, 1, 1, 0.92f) });
                var letter = world.CreateObject("Letter", box);
                letter.Transform.Size = new Vector2(place.BoxSize, place.BoxSize);
                letter.Add(new Text { FontSize = place.BoxSize * 0.62f, Color = Theme.Ink });
                boxes[b] = box;
            }
            board.SetSlotBoxes(slot, boxes);
        }
        foreach (var (slotNumber, word) in level.Presets)
            board.SetSlotWord(slotNumber - 1, word);

        var wheel = world.CreateObject("Wheel", levelObject);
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
            button.Add(new trigger());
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
        Ui.Label(world, name + "Word", effect, new Vector2(0, 6), new Vector2(400, 56), ArabicShaper.Shape(urdu), 48, Theme.Gold);
        Ui.Label(world, name + "Subtitle", effect, new Vector2(0, -26), new Vector2(400, 22), english, 18, Theme.Mist);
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
