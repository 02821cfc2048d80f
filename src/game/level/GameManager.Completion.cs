using System.Collections;
using System.Globalization;
using Qirtaly.Input;
using Qirtaly.Levels;
using Qirtaly.Menus;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Level;

// Playing a level: the start steps, the per-frame steps (board reset, diamond counter, keys,
// completion and progress), and the in-level buttons: pause, resume, restart, menu, next level, back
// to the level list, and back out of the side panels.
public sealed partial class GameManager
{
    /// <summary>The text before the level number on the level-complete panel (a tab between them).</summary>
    public const string CompletedLevelLabel = "Completed Level:\t";

    /// <summary>The Urdu line above it on the level-complete panel.</summary>
    public Text? cmplvlurdutxt;

    /// <summary>The Urdu line of the level-complete panel, as written (logical order): "level n is done".</summary>
    public static string CompletedLevelUrdu(int level) => "مرحلہ " + level.ToString(CultureInfo.InvariantCulture) + " پورا ہوا";

    /// <summary>Seconds from the frame the board is full to the level-complete sound, and to the panel.</summary>
    public const float CompleteSoundSeconds = 2f;
    public const float CompletePanelSeconds = 3f;

    /// <summary>Seconds a side panel takes to slide out before it is hidden.</summary>
    public const float PanelSlideSeconds = 3f;

    public const string MusicObject = "AudioManager";

    private static AdvertisingService Ads => AdvertisingService.Instance!;

    protected override void OnCreate()
    {
        boxfillsnd = World.FindWithTag("boxesfillsnd")!.Get<AudioSource>();
        // A later category overrides an earlier one when several are picked.
        foreach (var row in LevelsHandler.instance?.Picked ?? [])
            cmplvlcnt = LevelsHandler.Number(row.Key);
    }

    protected override void OnStart()
    {
        instance = this;
        Time.TimeScale = 1;
        Array.Clear(complete);
        Statistics.Played(World.Preferences, World.Today);
    }

    protected override void OnFrame()
    {
        ResetBoard();
        ShowDiamonds();
        Keys();
        var pick = LevelsHandler.instance;
        foreach (var row in Categories.All)
            CheckCategory(pick?.picked[row.Index] ?? false, row);
        CheckDaily();
        NoticeExtraWords();
    }

    /// <summary>The board reset that <see cref="backtopos"/> asks for: every box that is not blank becomes blank, clear and empty.</summary>
    private void ResetBoard()
    {
        if (!isback)
            return;
        foreach (var box in ClickControl.instance!.lbboxes)
        {
            var image = box.Get<Image>();
            if (image.Sprite == sp1)
                continue;
            image.Sprite = sp1;
            image.Color = new Color(255, 255, 255, 0);
            box.GetChild(0).Get<Text>().Value = "";
        }
        isback = false;
    }

    /// <summary>
    /// The keys of the level's buttons. Restart and menu are buttons of the pause panel, so R and M act
    /// only while the game is paused (as it was when the frame began); otherwise they pause, so that one
    /// stray key never throws the board away.
    /// </summary>
    private void Keys()
    {
        bool paused = IsPaused;
        if (Input.WentDown(Key.P))
            OnPausebtn();
        if (Input.WentDown(Key.C))
            OnResumebtn();
        if (Input.WentDown(Key.R))
        {
            if (paused)
                Onrestartbtn();
            else
                OnPausebtn();
        }
        if (Input.WentDown(Key.M))
        {
            if (paused)
                OnMenubtn();
            else
                OnPausebtn();
        }
        if (Input.WentDown(Key.S))
            OnMusicbtn();
    }

    /// <summary>Paused: time stands still, as only pause leaves it.</summary>
    private bool IsPaused => Time.TimeScale == 0;

    private void CheckCategory(bool playing, CategoryRow category)
    {
        bool completedNow = false;
        if (playing && !complete[category.Index] && IsBoardFull())
        {
            complete[category.Index] = true;
            completedNow = true;
            Log.Debug("completed");
            CallLater(nameof(completsnd), CompleteSoundSeconds);
        }
        if (!complete[category.Index])
            return;
        CallLater(nameof(OnCompleteLvl), CompletePanelSeconds);
        int level = LevelsHandler.Number(category.Key);
        var store = World.Preferences;
        string key = category.SaveKey;
        int stored = store.GetInt(key, 0);
        int progress = level >= stored ? level : stored;
        if (completedNow)
        {
            // The reward is owed from the moment the board is full: it is stored with the progress, in one
            // write, so that leaving, closing or a kill before the coins land loses neither.
            // The board, no longer unfinished, is dropped in the same write.
            store.Apply(PreferenceChange.Int(key, progress), PreferenceChange.Int(StoredKeys.Diamonds, StoredKeys.Sum(store.GetInt(StoredKeys.Diamonds, 0), diamondstoadd)),
                Board.UnfinishedBoards.Dropping(store, Board.UnfinishedBoards.Address(category.Key, level)), Statistics.Adding(store, Statistics.DiamondsEarned, diamondstoadd));
            // Folded into the store's file at once: the level no longer hangs on the journal beside it.
            store.Checkpoint();
            rewardInFlight = diamondstoadd;
            return;
        }
        if (level >= stored)
            store.SetInt(key, level);
    }

    private bool IsBoardFull()
    {
        var boxes = ClickControl.instance!.lbboxes;
        if (boxes.Length == 0)
            return false;
        foreach (var box in boxes)
        {
            if (box.Get<Image>().Sprite != sp)
                return false;
        }
        return true;
    }

    public void completsnd() => cmpltlvlsnd!.Play();

    public void OnCompleteLvl()
    {
        if (!adddiamonds)
            StartCompletionReward();
        completepanel!.SetActive(true);
        foreach (var panel in new[] { extrapanel, settpanel, likedislikepanel, plusdiamondpanel, networkerrorpanel })
            panel!.SetActive(false);
        cmplvltxt!.Value = CompletedLevelLabel + cmplvlcnt.ToString(CultureInfo.InvariantCulture);
        if (cmplvlurdutxt is not null)
            cmplvlurdutxt.Value = ArabicShaper.Shape(CompletedLevelUrdu(cmplvlcnt));
    }

    public void OnNextbtn()
    {
        btnsnd!.Play();
        Ads.ShowInterstitial(AdvertPlaces.Next);
        Array.Clear(complete);
        foreach (var row in LevelsHandler.instance!.Picked)
            Next(row);
    }

    /// <summary>The next level of a category, or its level list after its last level.</summary>
    private void Next(CategoryRow category)
    {
        int level = LevelsHandler.Number(category.Key);
        if (level >= category.Levels)
        {
            Log.Debug(category.LastLevelLine);
            OnLevelsGo();
            return;
        }
        LevelsHandler.SetNumber(category.Key, level + 1);
        World.LoadScene(Scenes.Scenes.Level);
    }

    public void OnLevelsGo()
    {
        btnsnd!.Play();
        Ads.ShowInterstitial(AdvertPlaces.Levels);
        // When several categories are picked, the last one's list is the one asked for.
        foreach (var row in LevelsHandler.instance!.Picked)
            ReturnToList(row.Key);
        World.LoadScene(Scenes.Scenes.Menu);
    }

    /// <summary>Asks the next main menu to open this category's level list (and no other), as a return from one of its levels does.</summary>
    public static void ReturnToList(Category category)
    {
        var requests = GameRun.Current.ListRequests;
        Array.Clear(requests);
        requests[Categories.Of(category).Index] = true;
    }

    /// <summary>
    /// Pause: the music stops, time stands still, and the pause panel covers the canvas. The advertising
    /// service hears that the request comes from a pause, and shows no card for it. A swipe held when the game pauses is let go without a word, so nothing is found under the panel.
    /// </summary>
    public void OnPausebtn()
    {
        btnsnd!.Play();
        World.Find(MusicObject)?.GetComponent<AudioSource>()?.Pause();
        Ads.ShowInterstitial(AdvertPlaces.Pause);
        Ads.ShowBanner();
        Time.TimeScale = 0;
        ClickControl.instance?.CancelSwipe();
        pausepanel?.SetActive(true);
    }

    public void OnResumebtn()
    {
        btnsnd!.Play();
        World.Find(MusicObject)?.GetComponent<AudioSource>()?.Resume();
        Time.TimeScale = 1;
        pausepanel?.SetActive(false);
    }

    public void Onrestartbtn()
    {
        btnsnd!.Play();
        Ads.ShowInterstitial(AdvertPlaces.Restart);
        Time.TimeScale = 1;
        World.LoadScene(Scenes.Scenes.Level);
    }

    public void OnMenubtn()
    {
        btnsnd!.Play();
        Ads.ShowInterstitial(AdvertPlaces.Menu);
        Array.Clear(complete);
        World.LoadScene(Scenes.Scenes.Menu);
    }

    /// <summary>The settings' music button: a click, and the music switched off or on; switched on while paused, it waits for resume.</summary>
    public void OnMusicbtn()
    {
        btnsnd!.Play();
        if (BackgroundMusic.Switch(World) && IsPaused)
            World.Find(MusicObject)?.GetComponent<AudioSource>()?.Pause();
    }

    /// <summary>Slides every open side panel out and hides it once its slide has played.</summary>
    public void OnBackbtn()
    {
        btnsnd!.Play();
        if (Panels.IsShown(extrapanel!))
        {
            SlideOut(extrapanel!, extrapanel!.GetChild(0), extrapanel.GetChild(1), extrapanel.GetChild(2), extrapanel.GetChild(3));
            if (ExtraWordsReversed)
                ReverseExtraWords();
        }
        if (Panels.IsShown(likedislikepanel!))
        {
            var card = likedislikepanel!.GetChild(0);
            SlideOut(likedislikepanel, card, card.GetChild(0), card.GetChild(1), card.GetChild(2));
        }
        if (Panels.IsShown(settpanel!))
        {
            var card = settpanel!.GetChild(0);
            SlideOut(settpanel, card, card.GetChild(0), card.GetChild(1), card.GetChild(2), card.GetChild(3));
        }
        if (Panels.IsShown(plusdiamondpanel!))
            SlideOut(plusdiamondpanel!);
        if (Panels.IsShown(networkerrorpanel!))
            SlideOut(networkerrorpanel!);
    }

    /// <summary>The video the plus-diamonds panel asked for has paid: the panel goes and the player is back on the board, the new balance shown.</summary>
    public void RewardPaid()
    {
        if (Panels.IsShown(plusdiamondpanel!))
            SlideOut(plusdiamondpanel!);
    }

    /// <summary>Whether a panel the player opened over the play is up (the bonus words, the settings, like, more diamonds): no advert comes over it.</summary>
    public bool IsSidePanelOpen => Panels.IsShown(extrapanel!) || Panels.IsShown(settpanel!) || Panels.IsShown(likedislikepanel!)
        || Panels.IsShown(plusdiamondpanel!) || Panels.IsShown(networkerrorpanel!);

    private void SlideOut(SceneObject panel, params SceneObject[] parts)
    {
        gameplaypanel!.SetActive(true);
        panel.Get<Animator>().SetTrigger(Animator.SlideOutTrigger);
        foreach (var part in parts)
            part.Get<Animator>().SetTrigger(Animator.SlideOutTrigger);
        Panels.HideAfterSlide(panel, voke(PanelSlideSeconds, panel));
    }

    /// <summary>The side panels sliding out, which opening them again brings back.</summary>
    private SlidingPanels Panels => panels ??= new SlidingPanels(this);

    private SlidingPanels? panels;

    public void OnLikeDisLikePanel()
    {
        btnsnd!.Play();
        Panels.Show(likedislikepanel!);
    }

    public void OnSettPanel()
    {
        btnsnd!.Play();
        Panels.Show(settpanel!);
    }

    public void OnGameOver()
    {
        Ads.ShowLevelFailAdvert();
        Ads.ShowBanner();
    }

    public void backtopos() => isback = true;

    public IEnumerator voke(float t, SceneObject panel)
    {
        yield return new WaitSeconds(t);
        panel.SetActive(false);
    }
}
