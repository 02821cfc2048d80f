using System.Collections;
using System.Globalization;
using Qirtaly.Input;
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.UI;

namespace Qirtaly.Board;

/// <summary>
/// The board of one level: its word list, its 34 word slots and their letter boxes, the state of the
/// running swipe, and the word check that fills the boxes when the finger lifts.
/// </summary>
public sealed partial class CharObject : Behaviour
{
    public const string ErrorMessage = "Please match exact letters to complete the word!";

    public static CharObject? instance
    {
        get => Registered<CharObject>.Value;
        set => Registered<CharObject>.Value = value;
    }

    // The level's word list.
    public Text? word_strings;
    public List<string> get_split_string = [];
    public List<string> get_2_split_string = [];
    public List<string> get_3_split_string = [];
    public List<string> get_4_split_string = [];
    public List<string> get_5_split_string = [];

    // The running swipe, written by the letter wheel.
    public string? currentword;
    public List<string> selectedletter = [];
    public int wordlength;
    public bool once;
    public Text? DebugText;
    public SceneObject? spelledword;

    // Feedback and extra words.
    public Sprite? emptybtn;
    public AudioSource? buzzersnd;
    public AudioSource? sound_effect;
    public SceneObject? floatingerrortxtgbt;
    public Text? floatingerrortxt;
    public bool notcorrect;
    public Text? extrawordtxt;
    public int extrawordcnt;

    // Working fields of a hint.
    public bool hinted;
    public string? splittable;

    /// <summary>The level this board is ("beginner:3", "daily:2027-01-03"), for the store to keep its board while it is unfinished.</summary>
    public string? Address { get; set; }

    /// <summary>Every step of play on this board so far, in order: what the store keeps of an unfinished board.</summary>
    private readonly List<BoardStep> steps = [];

    /// <summary>The steps the store holds already.</summary>
    private int savedSteps;

    /// <summary>While the board is set out as it was left: its rows fill without a sound or a word of praise.</summary>
    private bool restoring;

    protected override void OnStart()
    {
        instance = this;
        buzzersnd = World.FindWithTag("buzzersnd")!.Get<AudioSource>();
        sound_effect = World.FindWithTag("snd_effect")!.Get<AudioSource>();
        word_strings = SceneObject.GetChild(0).Get<Text>();
        var pieces = word_strings.Value.Split('\n');
        foreach (var piece in pieces)
        {
            get_split_string.Add(piece);
            UnplacedList(piece.Length)?.Add(piece);
            levelWords.Add(piece);
        }
        Log.Debug(pieces.Length.ToString(CultureInfo.InvariantCulture));
        Restore();
    }

    /// <summary>
    /// Sets the board out as it was left, when its level was left unfinished: every step stored is played again in
    /// its order, each found word checked and each hint revealed as then, quietly. A step the level no longer
    /// allows (a word that is not open) changes nothing and is not kept.
    /// </summary>
    private void Restore()
    {
        if (Address is not { } address)
            return;
        var stored = UnfinishedBoards.Read(World.Preferences, address);
        if (stored.Count == 0)
            return;
        restoring = true;
        try
        {
            foreach (var step in stored)
            {
                if (step.Kind == BoardStepKind.Hint)
                {
                    if (CanReveal())
                        Reveal();
                    continue;
                }
                currentword = step.Word;
                selectedletter.Clear();
                foreach (char letter in step.Word)
                    selectedletter.Add(letter.ToString());
                Check();
            }
        }
        finally
        {
            restoring = false;
            currentword = null;
            selectedletter.Clear();
        }
        savedSteps = steps.Count;
        Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"the board of {address} is set out as it was left: {steps.Count(s => s.Kind == BoardStepKind.Found)} words found, {steps.Count(s => s.Kind == BoardStepKind.Hint)} hinted, {steps.Count(s => s.Kind == BoardStepKind.Bonus)} bonus words ({stored.Count - steps.Count} steps no longer fit the level)"));
    }

    /// <summary>The change that keeps this board's steps in the store; null for a board of no level.</summary>
    private PreferenceChange? Kept() =>
        Address is { } address ? UnfinishedBoards.Keeping(World.Preferences, address, steps) : null;

    /// <summary>Stores the steps taken since the last save, while the level is unfinished: its completion drops the board for good.</summary>
    private void SaveSteps()
    {
        var counts = countsToSave.ToArray();
        countsToSave.Clear();
        if (savedSteps == steps.Count || Kept() is not { } kept || GameManager.instance is { IsFinished: true })
        {
            if (counts.Length > 0)
                World.Preferences.Apply(counts);
            return;
        }
        World.Preferences.Apply([kept, .. counts]);
        savedSteps = steps.Count;
    }

    /// <summary>The statistics the last word moved, written with its step.</summary>
    private readonly List<PreferenceChange> countsToSave = [];

    /// <summary>Stores the current word in the first free usable slot of its length.</summary>
    public void string_saving()
    {
        var word = currentword ?? "";
        int length = word.Length;
        if (UnplacedList(length) is not { } unplaced)
            return;
        int slot = FirstFreeRow(length);
        if (slot < 0)
            return;
        slotWords[slot] = word;
        word_strings!.Value = word_strings.Value.Replace(word, "", StringComparison.Ordinal);
        unplaced.Remove(word);
    }

    protected override void OnFrame()
    {
        spelledword!.GetChild(0).Get<Text>().Value = currentword ?? "";
        var clicks = ClickControl.instance!;
        if (wordlength <= 1)
        {
            if (clicks.checkonup)
            {
                ErrorFeedback();
                clicks.checkonup = false;
                Device.Vibrate();
            }
            return;
        }
        if (!clicks.checkonup)
            return;
        Log.Debug("checkonup");
        CheckAndAnswer();
        SaveSteps();
        if (notcorrect && DebugText!.Value == "")
        {
            ErrorFeedback();
            notcorrect = false;
            clicks.checkonup = false;
            Device.Vibrate();
        }
        clicks.checkonup = false;
    }

    private void ErrorFeedback()
    {
        if (once)
            return;
        buzzersnd!.Play();
        floatingerrortxtgbt!.SetActive(true);
        floatingerrortxt!.Value = ErrorMessage;
        StartSequence(FadeTextToFullAlpha(0.1f, floatingerrortxt));
        StartSequence(FadeTextToZeroAlpha(0.5f, floatingerrortxt));
        once = true;
    }

    /// <summary>
    /// The word check: a listed word is stored, fills the boxes of every slot holding it, and is listed
    /// as an extra word while a slot is free, unless it is a line of the list already.
    /// </summary>
    public void Check()
    {
        var word = currentword ?? "";
        if (!get_split_string.Contains(word))
            return;
        string_saving();
        int fillsBefore = fills;
        get_split_string.Remove(word);
        // The list keeps its length: its head is now held twice. A list that the find emptied has no
        // head to copy, so it stays empty and the level goes on with nothing left open.
        if (get_split_string.Count > 0)
            get_split_string.Add(get_split_string[0]);

        // The letters are reversed once per check, so that every slot holding the word (a second slot,
        // or the slot of a word found again) shows its last letter in box 0, as the first one does.
        bool reversed = false;
        for (int length = SlotTable.MinLength; length <= SlotTable.MaxLength; length++)
        {
            for (int i = 0; i < SlotCount; i++)
            {
                if (SlotTable.LengthAt(i) != length || slotWords[i] != word)
                    continue;
                if (!reversed)
                {
                    selectedletter.Reverse();
                    reversed = true;
                }
                FillSlot(i, length);
            }
            for (int i = 0; i < SlotCount; i++)
            {
                if (SlotTable.LengthAt(i) == length && slotWords[i] == "" && !IsListed(word))
                    ListExtraWord(word);
            }
        }
        steps.Add(new BoardStep(fills > fillsBefore ? BoardStepKind.Found : BoardStepKind.Bonus, word));
    }

    /// <summary>Rows filled by the word check so far.</summary>
    private int fills;

    private void FillSlot(int slot, int length)
    {
        Log.Debug("Correct " + length.ToString(CultureInfo.InvariantCulture));
        var boxes = slotBoxes[slot];
        bool keepFilled = KeepFilledSlots.Contains(slot);
        // A box array shorter than the word fills what it has; a letter list shorter than the word
        // (a button of two code units) leaves the missing boxes' letters empty.
        for (int i = 0; i < length && i < boxes.Length; i++)
        {
            var box = boxes[i];
            var image = box.Get<Image>();
            if (keepFilled && image.Sprite == emptybtn)
                continue;
            box.GetChild(0).Get<Text>().Value = i < selectedletter.Count ? selectedletter[i] : "";
            image.Sprite = emptybtn;
            image.Color = new Color(255, 255, 255, 255);
        }
        fills++;
        if (restoring)
            return;
        GameManager.instance!.boxfillsnd!.Play();
        img_effetcs_show();
    }

    private void ListExtraWord(string word)
    {
        extrawordcnt++;
        extrawordtxt!.Value = extrawordtxt.Value + "\n " + word;
        var numbers = extrawordtxt.SceneObject.GetChild(0).Get<Text>();
        numbers.Value = numbers.Value + "\n" + extrawordcnt.ToString(CultureInfo.InvariantCulture) + ":";
    }

    /// <summary>The praise effect chosen by how long the word took.</summary>
    public void img_effetcs_show()
    {
        var timer = GameTimerScript.instance!;
        float t = timer.gametimer;
        SceneObject? effect = t switch
        {
            > 4f and <= 5f => timer.amazing_img_effect,
            > 3f and <= 4f => timer.awesome_img_effect,
            > 0f and <= 3f => timer.perfect_img_effect,
            _ => null,
        };
        if (effect is null)
        {
            CallLater(nameof(offimgeffects), 1.0f);
            return;
        }
        effect.SetActive(true);
        CallLater(nameof(offimgeffects), 1.0f);
        sound_effect!.Play();
    }

    /// <summary>Hides the praise effects and restarts the word timer.</summary>
    public void offimgeffects()
    {
        var timer = GameTimerScript.instance!;
        timer.amazing_img_effect?.SetActive(false);
        timer.awesome_img_effect?.SetActive(false);
        timer.perfect_img_effect?.SetActive(false);
        timer.gametimer = 0;
    }

    public IEnumerator FadeTextToFullAlpha(float t, Text i)
    {
        i.Color = i.Color with { A = 0 };
        while (i.Color.A < 1.0f)
        {
            i.Color = i.Color with { A = i.Color.A + Time.Delta / t };
            yield return null;
        }
    }

    public IEnumerator FadeTextToZeroAlpha(float t, Text i)
    {
        i.Color = i.Color with { A = 1 };
        while (true)
        {
            if (i.Color.A <= 0.0f)
            {
                floatingerrortxtgbt!.SetActive(false);
                yield break;
            }
            i.Color = i.Color with { A = i.Color.A - Time.Delta / t };
            yield return null;
        }
    }

    /// <summary>The code units of a string in reverse order.</summary>
    public static string reverseString(string str)
    {
        var result = "";
        for (int i = str.Length - 1; i >= 0; i--)
            result += str[i];
        return result;
    }
}
