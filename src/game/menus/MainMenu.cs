using System.Collections;
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.UI;

namespace Qirtaly.Menus;

/// <summary>
/// The menu scene's controller: it moves between the main screen, the category screen and the level
/// lists with slide-outs, makes each screen's back button usable only once the screen has slid in,
/// shows the quit dialog while Escape is held, reopens a category's level list when a level sends the
/// player back to it, and shows the rate prompt on every third launch until the player answers it.
/// </summary>
public sealed class MainMenu : Behaviour
{
    /// <summary>Seconds every slide-out and back-button switch of the menu waits.</summary>
    public const float SlideSeconds = 1.5f;

    public SceneObject? mainpanel;
    public SceneObject? categoriespanel;

    /// <summary>The level list of each category, by its place in the category table.</summary>
    public SceneObject?[] levelpanels = new SceneObject?[Categories.All.Count];

    public SceneObject? beginnerlvlpanel
    {
        get => levelpanels[(int)Category.Beginner];
        set => levelpanels[(int)Category.Beginner] = value;
    }

    public SceneObject? intermediatelvlpanel
    {
        get => levelpanels[(int)Category.Intermediate];
        set => levelpanels[(int)Category.Intermediate] = value;
    }

    public SceneObject? advancedlvlpanel
    {
        get => levelpanels[(int)Category.Advanced];
        set => levelpanels[(int)Category.Advanced] = value;
    }
    public SceneObject? musicsettpanel;
    public SceneObject? moreappspanel;

    /// <summary>The statistics overlay, shown over the main screen as more games is.</summary>
    public SceneObject? statspanel;
    public SceneObject? quitpanel;
    public SceneObject? rateus_panel;
    public AudioSource? btnsnd;
    public SceneObject? adv;

    /// <summary>The confirmation that stands between the reset control and <see cref="OnClear"/>.</summary>
    public SceneObject? resetconfirmpanel;

    public static MainMenu? instance
    {
        get => Registered<MainMenu>.Value;
        set => Registered<MainMenu>.Value = value;
    }

    private static AdvertisingService Ads => AdvertisingService.Instance!;

    protected override void OnCreate()
    {
        Ads.ShowBanner();
        instance = this;
        Time.TimeScale = 1;
        var store = World.Preferences;
        Statistics.Played(store, World.Today);
        if (store.GetInt(StoredKeys.Rate, 0) == 1 && store.GetInt(StoredKeys.Played, 0) % 3 == 0)
            Show(rateus_panel!);
    }

    protected override void OnFrame()
    {
        if (Input.IsHeld(Key.Escape))
            Show(quitpanel!);
        // A level that sent the player back to its category's list: the list opens, both back buttons usable.
        foreach (var row in Categories.All)
        {
            if (!GameManager.IsListRequested(row.Key))
                continue;
            var list = levelpanels[row.Index]!;
            mainpanel!.SetActive(false);
            Show(list);
            BackButton(categoriespanel!, 3).Interactable = true;
            BackButton(list, 1).Interactable = true;
            GameManager.ListOpened(row.Key);
        }
    }

    private static Button BackButton(SceneObject panel, int child) => panel.GetChild(child).Get<Button>();

    /// <summary>The panels sliding out, which a quick second click can bring back.</summary>
    private SlidingPanels Panels => panels ??= new SlidingPanels(this);

    private SlidingPanels? panels;

    private void Show(SceneObject panel) => Panels.Show(panel);

    private bool IsShown(SceneObject panel) => Panels.IsShown(panel);

    private void HideAfterSlide(SceneObject panel) => Panels.HideAfterSlide(panel, voke(SlideSeconds, panel));

    private static void SlideOut(SceneObject panel, int firstChild, int lastChild)
    {
        for (int i = firstChild; i <= lastChild; i++)
            panel.GetChild(i).Get<Animator>().SetTrigger(Animator.SlideOutTrigger);
    }

    private static void SlideOut(SceneObject panel) => panel.Get<Animator>().SetTrigger(Animator.SlideOutTrigger);

    // ---- the timed sequences -------------------------------------------------------------------

    public IEnumerator voke(float t, SceneObject panel)
    {
        yield return new WaitSeconds(t);
        panel.SetActive(false);
    }

    public IEnumerator vokeinteractbackbtn(float t, SceneObject button)
    {
        yield return new WaitSeconds(t);
        button.Get<Button>().Interactable = true;
    }

    public IEnumerator notvokeinteractbackbtn(float t, SceneObject button)
    {
        yield return new WaitSeconds(t);
        button.Get<Button>().Interactable = false;
    }

    // ---- the controls --------------------------------------------------------------------------

    public void OnPlay()
    {
        btnsnd!.Play();
        adv!.SetActive(false);
        if (!IsShown(mainpanel!))
            return;
        Show(categoriespanel!);
        StartSequence(vokeinteractbackbtn(SlideSeconds, categoriespanel!.GetChild(3)));
        SlideOut(mainpanel!, 0, 6);
        HideAfterSlide(mainpanel!);
    }

    public void OnBeginnerCateg() => OpenCategory(Category.Beginner);

    public void OnInterCateg() => OpenCategory(Category.Intermediate);

    public void OnAdvanceCateg() => OpenCategory(Category.Advanced);

    /// <summary>A category's card: its level list slides in over the category screen.</summary>
    public void OpenCategory(Category category)
    {
        var list = levelpanels[Categories.Of(category).Index]!;
        btnsnd!.Play();
        if (!IsShown(categoriespanel!))
            return;
        Show(list);
        StartSequence(vokeinteractbackbtn(SlideSeconds, list.GetChild(1)));
        SlideOut(categoriespanel!, 0, 3);
        HideAfterSlide(categoriespanel!);
    }

    public void OnBackbtn()
    {
        btnsnd!.Play();
        if (IsShown(categoriespanel!))
        {
            Show(mainpanel!);
            adv!.SetActive(true);
            SlideOut(categoriespanel!, 0, 3);
            HideAfterSlide(categoriespanel!);
            StartSequence(notvokeinteractbackbtn(SlideSeconds, categoriespanel!.GetChild(3)));
        }
        foreach (var list in levelpanels.OfType<SceneObject>())
        {
            if (!IsShown(list))
                continue;
            Show(categoriespanel!);
            SlideOut(list, 0, 2);
            HideAfterSlide(list);
            StartSequence(notvokeinteractbackbtn(SlideSeconds, list.GetChild(1)));
        }
        if (IsShown(musicsettpanel!))
        {
            Show(mainpanel!);
            SlideOut(musicsettpanel!);
            HideAfterSlide(musicsettpanel!);
            StartSequence(notvokeinteractbackbtn(SlideSeconds, musicsettpanel!.GetChild(3)));
        }
        if (IsShown(moreappspanel!))
        {
            Show(mainpanel!);
            SlideOut(moreappspanel!);
            HideAfterSlide(moreappspanel!);
        }
        if (statspanel is not null && IsShown(statspanel))
        {
            Show(mainpanel!);
            SlideOut(statspanel);
            HideAfterSlide(statspanel);
        }
        if (IsShown(quitpanel!))
        {
            SlideOut(quitpanel!);
            HideAfterSlide(quitpanel!);
        }
        if (IsShown(rateus_panel!))
        {
            SlideOut(rateus_panel!);
            HideAfterSlide(rateus_panel!);
        }
    }

    /// <summary>
    /// Shows the sound settings. Its back button becomes usable once the panel has slid in: back makes
    /// it unusable again, so without this a second visit would leave the player with no way out.
    /// </summary>
    public void OnMusicbtn()
    {
        btnsnd!.Play();
        Show(musicsettpanel!);
        StartSequence(vokeinteractbackbtn(SlideSeconds, musicsettpanel!.GetChild(3)));
    }

    /// <summary>The settings' music button: a click, and the background music alone switched off or on, as in a level.</summary>
    public void OnSwitchMusic()
    {
        btnsnd!.Play();
        BackgroundMusic.Switch(World);
    }

    /// <summary>The main screen's statistics button: what the player has done, over the main screen.</summary>
    public void OnStatistics()
    {
        btnsnd!.Play();
        Show(statspanel!);
    }

    /// <summary>The main screen's daily puzzle button: today's puzzle, loaded as a level is.</summary>
    public void OnDailyPuzzle()
    {
        if (!DailyPuzzle.Has(World.Today))
            return;
        adv!.SetActive(false);
        LevelsHandler.instance!.DailyInput(World.Today);
    }

    public void OnMoreAppsbtn()
    {
        btnsnd!.Play();
        Show(moreappspanel!);
    }

    public void OnQuitbtn()
    {
        btnsnd!.Play();
        Ads.ShowInterstitial(AdvertPlaces.Quit);
        Show(quitpanel!);
    }

    public void OnYesQuitbtn()
    {
        btnsnd!.Play();
        Device.Quit();
    }

    public void OnNoQuitbtn()
    {
        btnsnd!.Play();
        quitpanel!.SetActive(false);
    }

    public void ratepressed()
    {
        World.Preferences.SetInt(StoredKeys.Rate, 0);
        Device.OpenLink(GameSettings.StorePage);
        OnBackbtn();
    }

    public void laterpressed()
    {
        OnBackbtn();
        World.Preferences.SetInt(StoredKeys.Played, 0);
    }

    public void nothankspressed()
    {
        World.Preferences.SetInt(StoredKeys.Rate, 0);
        OnBackbtn();
    }

    public void LikeUsbtn() => Device.OpenLink(GameSettings.StorePage);

    public void GoToMoreappsbtn() => Device.OpenLink(GameSettings.MakerListing);

    /// <summary>Erases every key of the store: all progress, diamonds and settings.</summary>
    public void OnClear() => World.Preferences.DeleteAll();

    public void stopcourotines()
    {
        StopAllSequences();
        Panels.Clear();
        foreach (var panel in new[] { mainpanel, categoriespanel }.Concat(levelpanels).Concat([musicsettpanel, moreappspanel, statspanel, quitpanel]))
            panel!.SetActive(false);
    }

    // ---- erasing progress, behind a question -----------------------------------------------------

    /// <summary>The reset control of the sound settings: it only asks, since one press must not lose everything.</summary>
    public void OnResetProgressbtn()
    {
        btnsnd!.Play();
        resetconfirmpanel!.SetActive(true);
    }

    /// <summary>Yes to the question: erase, then load the menu again so the lists lock again.</summary>
    public void OnConfirmResetbtn()
    {
        btnsnd!.Play();
        OnClear();
        World.LoadScene(Scenes.Scenes.Menu);
    }

    public void OnCancelResetbtn()
    {
        btnsnd!.Play();
        resetconfirmpanel!.SetActive(false);
    }
}
