using System.Collections;
using Qirtaly.Levels;
using Qirtaly.Menus;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.UI;

namespace Qirtaly.Level;

/// <summary>
/// The level-select controller of the menu scene: it unlocks the level buttons from the saved
/// progress, records the category and level a button picks, pulses "Loading..." and loads the level
/// scene after the wait. The level numbers are static, and the category flags stay readable through
/// <see cref="instance"/> after the menu scene is gone, so the level scene sees the pick.
/// </summary>
public sealed class LevelsHandler : Behaviour
{
    public const string LoadingMessage = "Loading...";

    /// <summary>Seconds between a pick and the start of the level scene's load.</summary>
    public const float LoadWaitSeconds = 3f;

    /// <summary>The most buttons a category unlocks.</summary>
    public const int MaxButtons = 100;

    public static LevelsHandler? instance
    {
        get => Registered<LevelsHandler>.Value;
        set => Registered<LevelsHandler>.Value = value;
    }

    /// <summary>The level picked in the beginner, intermediate and advanced categories, kept by the run.</summary>
    public static int beginnerlvl
    {
        get => Number(Category.Beginner);
        set => SetNumber(Category.Beginner, value);
    }

    public static int interlvl
    {
        get => Number(Category.Intermediate);
        set => SetNumber(Category.Intermediate, value);
    }

    public static int advancelvl
    {
        get => Number(Category.Advanced);
        set => SetNumber(Category.Advanced, value);
    }

    /// <summary>The container of each category's level buttons, by the category's place in the table.</summary>
    public SceneObject?[] levelcontainers = new SceneObject?[Categories.All.Count];

    /// <summary>Which category a level button of this menu visit picked.</summary>
    public bool[] picked = new bool[Categories.All.Count];

    public SceneObject? beginnerlevels
    {
        get => levelcontainers[(int)Category.Beginner];
        set => levelcontainers[(int)Category.Beginner] = value;
    }

    public SceneObject? interlevels
    {
        get => levelcontainers[(int)Category.Intermediate];
        set => levelcontainers[(int)Category.Intermediate] = value;
    }

    public SceneObject? advancelevels
    {
        get => levelcontainers[(int)Category.Advanced];
        set => levelcontainers[(int)Category.Advanced] = value;
    }

    public bool isbeginner
    {
        get => picked[(int)Category.Beginner];
        set => picked[(int)Category.Beginner] = value;
    }

    public bool isinter
    {
        get => picked[(int)Category.Intermediate];
        set => picked[(int)Category.Intermediate] = value;
    }

    public bool isadvance
    {
        get => picked[(int)Category.Advanced];
        set => picked[(int)Category.Advanced] = value;
    }

    public bool loadScene;
    public int scene;
    public Text? loadingText;
    public SceneObject? loadingimg;

    /// <summary>The note that says which level opens a locked one.</summary>
    public LockedLevelNote? lockednote;

    protected override void OnStart()
    {
        instance = this;
        Array.Clear(picked);
        loadScene = false;
        foreach (var row in Categories.All)
            Unlock(row.SaveKey, levelcontainers[row.Index]);
    }

    /// <summary>
    /// Makes buttons 0 to the stored value interactable: every completed level and the one after. The
    /// stored value is read again before every step, as the loop has always done; the loop ends once no
    /// further button can unlock, so a huge stored value cannot keep it reading for minutes. Button 0 (level 1)
    /// is always open: a negative stored value unlocks nothing else, and would otherwise lock a damaged
    /// store's category for good.
    /// </summary>
    private void Unlock(string key, SceneObject? container)
    {
        for (int i = 0; (i == 0 || i <= World.Preferences.GetInt(key, 0)) && i < MaxButtons; i++)
        {
            if (container is not null && i < container.ChildCount)
                container.GetChild(i).Get<Button>().Interactable = true;
        }
    }

    protected override void OnFrame()
    {
        if (!loadScene || loadingText is null)
            return;
        float t = (float)(Time.Now % 2.0);
        loadingText.Color = loadingText.Color with { A = 1 - MathF.Abs(t - 1) };
    }

    public void BeginnerLevelsInput(int l) => LevelsInput(Category.Beginner, l);

    public void InterLevelsInput(int l) => LevelsInput(Category.Intermediate, l);

    public void AdvanceLevelsInput(int l) => LevelsInput(Category.Advanced, l);

    /// <summary>A level button of a category: its number is recorded with the category's flag, and the level loads after the wait.</summary>
    public void LevelsInput(Category category, int l)
    {
        GameRun.Current.Daily = null;
        SetNumber(category, l);
        picked[(int)category] = true;
        onclicklvl();
    }

    /// <summary>A press on a locked level button: nothing is picked; the button shakes and the note says which level opens it.</summary>
    public void OnLockedLevel(LevelButtonLook button, int l)
    {
        button.Shake();
        lockednote?.Tell(l);
    }

    public void onclicklvl()
    {
        MainMenu.instance!.btnsnd!.Play();
        AdvertisingService.Instance!.ShowInterstitial(AdvertPlaces.LevelPick);
        Time.TimeScale = 1;
        if (loadScene)
            return;
        loadScene = true;
        loadingimg!.SetActive(true);
        loadingText!.Value = LoadingMessage;
        StartSequence(LoadNewScene());
    }

    public IEnumerator LoadNewScene()
    {
        yield return new WaitSeconds(LoadWaitSeconds);
        var load = World.LoadSceneInBackground(scene);
        while (!load.IsDone)
            yield return null;
    }

    /// <summary>
    /// Sets the state a level button of a fresh menu sets, for a start that skips the menu (the command
    /// line's --level): the category's number, and its flag alone, on the last controller or a new one.
    /// </summary>
    public static void Choose(Category category, int number)
    {
        instance ??= new LevelsHandler();
        Array.Clear(instance.picked);
        instance.picked[(int)category] = true;
        SetNumber(category, number);
        GameRun.Current.Daily = null;
    }

    /// <summary>Picks a date's daily puzzle instead of any category's level, for the level scene to show.</summary>
    public static void ChooseDaily(DateOnly date)
    {
        instance ??= new LevelsHandler();
        Array.Clear(instance.picked);
        GameRun.Current.Daily = date;
    }

    /// <summary>The main menu's daily puzzle button: today's puzzle, loaded as a level button loads its level.</summary>
    public void DailyInput(DateOnly today)
    {
        ChooseDaily(today);
        onclicklvl();
    }

    /// <summary>The level number picked in a category.</summary>
    public static int Number(Category category) => GameRun.Current.Levels[Categories.Of(category).Index];

    /// <summary>Records the level picked in a category, as its button does (the flags stay as they are).</summary>
    public static void SetNumber(Category category, int number) => GameRun.Current.Levels[Categories.Of(category).Index] = number;

    /// <summary>The categories this controller's pick has set, in the table's order.</summary>
    public IEnumerable<CategoryRow> Picked => Categories.All.Where(row => picked[row.Index]);
}
