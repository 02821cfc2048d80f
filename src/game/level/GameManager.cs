using Qirtaly.Levels;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Level;

/// <summary>
/// The level scene's controller and shared record: the sounds, the preview text, the path templates,
/// the shuffle button, the panels and sprites the other objects of the level scene use. Its play
/// (completion, the in-level buttons and panels) is in GameManager.Completion.cs, its diamonds and
/// side panels in GameManager.Diamonds.cs.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public static GameManager? instance
    {
        get => Registered<GameManager>.Value;
        set => Registered<GameManager>.Value = value;
    }

    public SceneObject? gameplaypanel;
    public SceneObject? completepanel;
    public SceneObject? extrapanel;
    public SceneObject? likedislikepanel;
    public SceneObject? settpanel;
    public SceneObject? plusdiamondpanel;
    public SceneObject? networkerrorpanel;

    /// <summary>The completion flag of each category, by its place in the table.</summary>
    public bool[] complete = new bool[Categories.All.Count];

    /// <summary>The completion flags of the beginner, intermediate and advanced categories.</summary>
    public bool iscompletetigerlvls
    {
        get => complete[(int)Category.Beginner];
        set => complete[(int)Category.Beginner] = value;
    }

    public bool iscompleterhinolvls
    {
        get => complete[(int)Category.Intermediate];
        set => complete[(int)Category.Intermediate] = value;
    }

    public bool iscompletezebralvls
    {
        get => complete[(int)Category.Advanced];
        set => complete[(int)Category.Advanced] = value;
    }

    public int cmplvlcnt;
    public Text? cmplvltxt;
    public AudioSource? btnsnd;

    /// <summary>Requests to the main menu to open a category's level list when the menu scene arrives; the run keeps them.</summary>
    public static bool beg_levels
    {
        get => IsListRequested(Category.Beginner);
        set => GameRun.Current.ListRequests[(int)Category.Beginner] = value;
    }

    public static bool int_levels
    {
        get => IsListRequested(Category.Intermediate);
        set => GameRun.Current.ListRequests[(int)Category.Intermediate] = value;
    }

    public static bool adv_levels
    {
        get => IsListRequested(Category.Advanced);
        set => GameRun.Current.ListRequests[(int)Category.Advanced] = value;
    }

    /// <summary>Whether the next main menu is asked to open this category's level list.</summary>
    public static bool IsListRequested(Category category) => GameRun.Current.ListRequests[Categories.Of(category).Index];

    /// <summary>The main menu has opened the list it was asked for.</summary>
    public static void ListOpened(Category category) => GameRun.Current.ListRequests[Categories.Of(category).Index] = false;

    public Sprite? sp;
    public Sprite? sp1;
    public SceneObject? shufflebtn;
    public SceneObject? plane1;
    public SceneObject? plane2;
    public SceneObject? plane3;
    public SceneObject? plane4;
    public SceneObject? plane5;
    public SceneObject? plane6;
    public SceneObject? dot;
    public SceneObject? dot1;
    public SceneObject? dot2;
    public SceneObject? dot3;
    public SceneObject? dot4;
    public SceneObject? dot5;
    public AudioSource? cmpltlvlsnd;
    public bool adddiamonds;
    public bool plusadddiamonds;
    /// <summary>Diamonds a completed level pays unless the scene sets another value.</summary>
    public const int LevelReward = 30;

    public int diamondstoadd = LevelReward;
    public Text? totaldiamondstxt;
    public SceneObject? coinsanim;
    public Text? extrawordanimtxt;
    public bool isback;
    public AudioSource? boxfillsnd;
    public Text? justcheck;

    /// <summary>The pause panel, shown by pause (its button or P) and hidden by resume (its button or C).</summary>
    public SceneObject? pausepanel;
}
