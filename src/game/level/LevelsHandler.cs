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

    public static LevelsHandler? instance;
    public static int beginnerlvl;
    public static int interlvl;
    public static int advancelvl;

    public SceneObject? beginnerlevels;
    public SceneObject? interlevels;
    public SceneObject? advancelevels;
    public bool isbeginner;
    public bool isinter;
    public bool isadvance;
    public bool loadScene;
    public int scene;
    public Text? loadingText;
    public SceneObject? loadingimg;

    /// <summary>The note that says which level opens a locked one.</summary>
    public LockedLevelNote? lockednote;

    protected override void OnStart()
    {
        instance = this;
        isbeginner = isinter = isadvance = loadScene = false;
        Unlock(StoredKeys.Beginner, beginnerlevels);
        Unlock(StoredKeys.Intermediate, interlevels);
        Unlock(StoredKeys.Advanced, advancelevels);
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

    public void BeginnerLevelsInput(int l)
    {
        beginnerlvl = l;
        isbeginner = true;
        onclicklvl();
    }

    public void InterLevelsInput(int l)
    {
        interlvl = l;
        isinter = true;
        onclicklvl();
    }

    public void AdvanceLevelsInput(int l)
    {
        advancelvl = l;
        isadvance = true;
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
        AdvertisingService.Instance!.ShowInterstitial(AdvertPlace.LevelPick);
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
        instance.isbeginner = instance.isinter = instance.isadvance = false;
        switch (category)
        {
            case Category.Beginner:
                beginnerlvl = number;
                instance.isbeginner = true;
                break;
            case Category.Intermediate:
                interlvl = number;
                instance.isinter = true;
                break;
            default:
                advancelvl = number;
                instance.isadvance = true;
                break;
        }
    }

    /// <summary>The level number of a category.</summary>
    public static int Number(Category category) => category switch
    {
        Category.Beginner => beginnerlvl,
        Category.Intermediate => interlvl,
        _ => advancelvl,
    };

    /// <summary>Forgets every pick, as a new run starts (tests that play several runs in one process).</summary>
    public static void Reset()
    {
        instance = null;
        beginnerlvl = interlvl = advancelvl = 0;
    }
}
