using System.Numerics;
using Qirtaly.Menus;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.UI;
using Qirtaly.Scenes;
using Qirtaly.Tests.Platform.Services;

namespace Qirtaly.Tests.Game.Menus;

public sealed class ShareTests
{
    /// <summary>The English text as it stands, three line breaks in it, before "Did", before "Get" and after "Play:", the link right after.</summary>
    private const string English = "Heyyy!\nDid you play Qirtaly, its so awesome to increase your vocabulary.\nGet it on Google Play:\nhttps://qirtaly.org/";

    /// <summary>Above it, for Urdu friends, the same in Urdu with the link.</summary>
    private const string Body = "کیا آپ نے قرطالی کھیلا ہے؟ اس سے آپ کا ذخیرۂ الفاظ بڑھتا ہے۔ یہاں سے حاصل کریں:\nhttps://qirtaly.org/\n\n" + English;

    /// <summary>The shipped menu with its Share button; its Quit button lies where the sheet's card is drawn, and Play above it under the sheet's veil.</summary>
    private sealed class Fixture
    {
        public Fixture()
        {
            Host = MenuFixture.Run(MenuFixture.Store((Qirtaly.Level.StoredKeys.Rate, 0)));
            Host.StepSeconds(1); // the main screen slides in
            // Fetched once and kept: a test loads the menu again and goes on using this same
            // instance, so the sheet must outlive the scene.
            Sheet = ShareSheet.Of(World)!;
        }

        public HeadlessHost Host { get; }

        public World World => Host.World;

        public ShareSheet Sheet { get; }

        /// <summary>
        /// The cast holds only while the host is built with a recording clipboard; any other kind
        /// throws here.
        /// </summary>
        public RecordingClipboard Clipboard => (RecordingClipboard)Sheet.Clipboard;

        public List<Uri> Opened => Host.Links().Opened;

        public bool QuitAsked => World.Find(MenuScene.QuitPanel) is not null;

        /// <summary>
        /// The press is aimed at where the named object lies, but whatever is on top there takes
        /// it. With the sheet open, tapping Play therefore closes the sheet.
        /// </summary>
        public void Tap(string name) => Host.Tap(World.Find(name) ?? throw new InvalidOperationException($"'{name}' is not shown"));

        public Share Share => World.Find("ShareScript")!.Get<Share>();
    }

    [Fact]
    public void Sharing_makes_the_seven_calls_in_order_with_the_texts_set_at_start_and_shows_the_sheet_above_the_scene()
    {
        var f = new Fixture();
        Assert.Equal("Qirtaly", f.Share.subject);
        f.Tap("Share");

        Assert.Equal(
        [
            new ShareCall("new Intent"),
            new ShareCall("setAction", Value: "android.intent.action.SEND"),
            new ShareCall("setType", Value: "text/plain"),
            new ShareCall("putExtra", "android.intent.extra.SUBJECT", "Qirtaly"),
            new ShareCall("putExtra", "android.intent.extra.TEXT", Body),
            new ShareCall("createChooser", Value: "Share Via"),
            new ShareCall("startActivity", Value: "android.intent.action.CHOOSER"),
        ], f.Sheet.Calls);
        Assert.True(f.Sheet.IsShown);
        Assert.Equal(Body, f.Sheet.Text);

        // The card is drawn after (above) everything of the scene.
        var items = f.Host.LastDraw.Items;
        // A missing title gives -1, which can't be greater than any index, so the assertion below
        // fails then too.
        int title = items.FindIndex(i => i.Kind == DrawKind.Text && i.Text == "Share Via");
        // The last item Quit draws is compared with the title's item, because later items are
        // painted over earlier ones.
        int behind = items.FindLastIndex(i => i.Owner.Name == "Quit");
        Assert.True(title > behind, "the sheet is drawn under the scene");
        Assert.Contains(f.Host.DrawnTexts, t => t.Contains("Heyyy!", StringComparison.Ordinal));
    }

    /// <summary>Each choice of the sheet: what reaches the clipboard and the link opener, and the sheet closes. The veil cancels.</summary>
    [Theory]
    [InlineData("Copy", 1, 0)]
    [InlineData("Email", 0, 1)]
    [InlineData("Cancel", 0, 0)]
    [InlineData("Veil", 0, 0)]
    public void Each_choice_of_the_sheet_does_its_one_thing_and_closes_it(string choice, int copies, int links)
    {
        var f = new Fixture();
        f.Tap("Share");
        var target = f.World.AllObjects().First(o => o.Name == choice && o.ActiveInHierarchy);
        // The veil is pressed at a fixed point clear of the card. Screen Y counts downwards: 40 is
        // above the card, while 520 to 700 falls on it.
        if (choice == "Veil")
            f.Host.Tap(new Vector2(270, 40)); // above the card
        else
            f.Host.Tap(target);

        Assert.False(f.Sheet.IsShown);
        Assert.Equal(copies, f.Clipboard.Copied.Count);
        Assert.Equal(links, f.Opened.Count);
        if (copies == 1)
        {
            Assert.Equal(Body, f.Clipboard.Copied[0]);
            Assert.Contains("Copied to clipboard", f.Host.DrawnTexts);
            // The confirmation is drawn straight after the copy and must be gone two seconds
            // later.
            f.Host.StepSeconds(2f);
            Assert.DoesNotContain("Copied to clipboard", f.Host.DrawnTexts);
        }
        // Quit lies under the card, so a press that fell through the sheet could have opened the
        // quit panel.
        Assert.False(f.QuitAsked);

        // The scene is back: its buttons take presses again.
        f.Tap("Quit");
        Assert.True(f.QuitAsked);
    }

    [Fact]
    public void While_the_sheet_is_shown_it_takes_every_press_and_it_still_works_after_the_menu_is_loaded_again()
    {
        var f = new Fixture();
        f.Tap("Share");
        // Presses on the card away from its buttons do nothing; the scene's button under it gets none.
        foreach (var point in new[] { new Vector2(270, 560), new Vector2(270, 700), new Vector2(30, 520) })
            f.Host.Tap(point);
        Assert.True(f.Sheet.IsShown);
        Assert.False(f.QuitAsked);

        // A press on the veil over the title, above the card, closes the sheet, and what it covers gets none.
        f.Tap("Name");
        Assert.False(f.Sheet.IsShown);
        Assert.False(f.World.Find("CategoriesPanel") is not null);

        f.World.LoadScene(Qirtaly.Scenes.Scenes.Menu);
        f.Host.StepSeconds(1);
        f.Tap("Share");
        Assert.True(f.Sheet.IsShown);
        f.Host.Tap(f.World.AllObjects().First(o => o.Name == "Copy"));
        Assert.Single(f.Clipboard.Copied);
    }

    [Fact]
    public void The_sheet_sends_the_mail_link_of_the_shared_texts()
    {
        var f = new Fixture();
        f.Tap("Share");
        f.Host.Tap(f.World.AllObjects().First(o => o.Name == "Email"));
        string link = f.Opened.Single().AbsoluteUri;
        Assert.StartsWith("mailto:?subject=Qirtaly&body=%DA%A9%DB%8C%D8%A7%20", link, StringComparison.Ordinal);
        Assert.EndsWith("%0D%0A%0D%0AHeyyy%21%0D%0ADid%20you%20play%20Qirtaly%2C%20its%20so%20awesome%20to%20increase%20your%20vocabulary.%0D%0AGet%20it%20on%20Google%20Play%3A%0D%0Ahttps%3A%2F%2Fqirtaly.org%2F", link, StringComparison.Ordinal);
        Assert.Equal(Body.ReplaceLineEndings("\r\n"), Uri.UnescapeDataString(link[link.IndexOf("body=", StringComparison.Ordinal)..]["body=".Length..]));
    }

    [Theory]
    [InlineData("Qirtaly", "Heyyy!\nDid you play?\nhttps://qirtaly.org/")]
    [InlineData("a & b = c?", "50% off #1 +more\r\nline two")]
    [InlineData("قرطالی", "اردو الفاظ\nکا کھیل")]
    public void The_mail_link_carries_the_subject_and_body_escaped_with_crlf_line_breaks(string subject, string body)
    {
        string link = MailLink.Of(subject, body);
        Assert.StartsWith("mailto:?subject=", link, StringComparison.Ordinal);
        Assert.DoesNotContain(link, c => c is ' ' or '\n' or '\r' or '#' || c > 127);
        var query = link["mailto:?".Length..].Split('&');
        Assert.Equal(2, query.Length); // an & in the texts stays escaped
        Assert.Equal("subject=" + Uri.EscapeDataString(subject), query[0]);
        Assert.Equal(subject, Uri.UnescapeDataString(query[0]["subject=".Length..]));
        Assert.Equal(body.ReplaceLineEndings("\r\n"), Uri.UnescapeDataString(query[1]["body=".Length..]));

        // The link opener gets it whole.
        var links = new RecordingLinkOpener();
        var world = new World(new WorldOptions { LinkOpener = links });
        Assert.True(world.Device.OpenLink(link));
        Assert.Equal(link, links.Opened.Single().AbsoluteUri);
    }

    /// <summary>A mail link read back as the mail it asks for: recipients, subject and text decoded, line breaks as they were.</summary>
    [Theory]
    [InlineData("mailto:maker@example.org", "To: maker@example.org")]
    [InlineData("mailto:a@example.org?subject=Hi%20there&cc=c@example.org&body=Line%201%0D%0ALine%202%20%26%2050%25", "To: a@example.org\nCc: c@example.org\nSubject: Hi there\n\nLine 1\nLine 2 & 50%")]
    [InlineData("MAILTO:?to=b@example.org&subject=%D9%82%D8%B1%D8%B7%D8%A7%D9%84%DB%8C", "To: b@example.org\nSubject: قرطالی")]
    [InlineData("https://qirtaly.org/", null)]
    public void A_mail_link_reads_back_as_the_mail_it_asks_for(string link, string? plain) =>
        Assert.Equal(plain, MailLink.Plain(link));

    /// <summary>
    /// Share, then E-mail, on a machine where nothing sends mail: the clipboard gets the mail as it would be written (not
    /// the encoded link), and the notice shows it, every line at the notice's own text size, none shrunk to fit.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1229, 691)]
    public void A_mail_that_nothing_can_send_is_shown_and_copied_as_it_would_be_written(int width, int height)
    {
        var opener = new DesktopLinkOpener(new Log(null), "qirtaly-test-no-such-opener");
        var host = MenuFixture.Run(MenuFixture.Store((Qirtaly.Level.StoredKeys.Rate, 0)), links: opener, window: (width, height));
        host.StepSeconds(1);
        host.Press("Share", 1);
        host.Tap(host.World.AllObjects().First(o => o.Name == "Email"));
        host.Step(2);

        Assert.Equal(["Subject: Qirtaly\n\n" + Body], ((RecordingClipboard)ShareSheet.Of(host.World)!.Clipboard).Copied);
        var notices = host.World.Find(Notices.ObjectName)!.Get<Notices>();
        Assert.Equal("No program on this computer sends e-mail, so the message was not opened. It is copied to the clipboard, to send yourself:", notices.Showing);
        var card = notices.SceneObject.GetChild(0);
        var texts = host.LastDraw.Texts.Where(t => t.Owner.Parent == card).ToList();
        static string Flat(string text) => text.Replace('\n', ' ');
        var drawn = texts.Select(t => Flat(t.Text)).ToList();
        Assert.Contains("Subject: Qirtaly", drawn);
        Assert.Contains(Flat(English), drawn);
        Assert.Contains(Qirtaly.Platform.Text.ArabicShaper.Shape(Body.Split('\n')[0]), drawn);
        var fonts = Qirtaly.Tests.Platform.Text.FontPairTests.Noto();
        foreach (var text in texts)
        {
            Assert.True(text.FontSize is 16 or 24, $"'{text.Text}' at {text.FontSize}");
            float em = fonts.Arrange(text.Text, text.FontSize, text.LineSpacing, text.Rect.Size, text.Align).Em;
            Assert.True(em >= text.FontSize - 0.01f, $"'{text.Text}' is shrunk to {em:0.#} px to fit its box");
        }
    }

    /// <summary>The link buttons of the shipped screens open the game's and its maker's pages.</summary>
    [Theory]
    [InlineData("menu", "Rate", "https://qirtaly.org/")]
    [InlineData("more games", "Visit", "https://qirtaly.org/apps")]
    [InlineData("level", "LikeUs", "https://qirtaly.org/")]
    public void The_link_buttons_of_the_screens_open_their_pages(string screen, string button, string page)
    {
        // A level is started directly for LikeUs; the other two buttons are reached from the menu.
        var host = screen == "level" ? MenuFixture.Play(Qirtaly.Levels.Category.Beginner, 1) : MenuFixture.Run(MenuFixture.Store((Qirtaly.Level.StoredKeys.Rate, 0)));
        if (screen == "more games")
            host.Press("MoreGames", 1.6f);
        // LikeUs is reached through Like, so that is pressed first and given half a second to
        // bring it up.
        if (screen == "level")
            host.Press("Like", 0.5f);
        host.Press(button);
        Assert.Equal([new Uri(page)], host.Links().Opened);
    }

    /// <summary>A link button placed with a link of its own; no shipped screen has one, so the scene is the test's.</summary>
    [Theory]
    [InlineData("https://example.org/more-games", true)]
    [InlineData("mailto:maker@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=qirtaly", false)]
    [InlineData("", false)]
    public void A_link_button_opens_only_http_https_and_mailto_links(string url, bool opened)
    {
        // The opener is taken out of the options before the world is built from them, so the test
        // reads the same instance the world writes to.
        var options = HeadlessHost.RecordingOptions();
        var links = (RecordingLinkOpener)options.LinkOpener;
        var world = new World(options);
        // The scene must be registered under the number that LoadSceneNow is given below.
        world.RegisterScene(1, w =>
        {
            var canvas = w.CreateObject("Canvas");
            var link = canvas.Add(new GoLinkURL { URL = url });
            Ui.Button(w, "LinkButton", canvas, new Vector2(0, 180), new Vector2(220, 80), "More", Theme.Gold).Clicked += link.OnGo;
        });
        world.LoadSceneNow(1);
        var host = new HeadlessHost(world);
        host.Step();
        host.Tap(world.Find("LinkButton")!);
        // Only the chosen arm is evaluated, so a Uri is built just for links that should open.
        Assert.Equal(opened ? [new Uri(url)] : [], links.Opened);
        // Opening and refusing exclude each other: the log must hold a refusal exactly when
        // nothing was opened.
        Assert.Equal(!opened, world.Log.Lines.Any(l => l.Contains("refused to open link", StringComparison.Ordinal)));
    }

    public static TheoryData<string, string, string, string> LinkButtonsAndOpeners()
    {
        var data = new TheoryData<string, string, string, string>();
        foreach (var (screen, button, page) in new[] { ("menu", "Rate", "https://qirtaly.org/"), ("more games", "Visit", "https://qirtaly.org/apps"), ("level", "LikeUs", "https://qirtaly.org/") })
        {
            foreach (var opener in new[] { "none", "no browser" })
                data.Add(screen, button, page, opener);
        }
        return data;
    }

    /// <summary>
    /// A machine with no program to open links: no xdg-open at all, or an xdg-open that finds no browser and ends with
    /// status 3 a moment later. Either way the press tells the player in the game, Urdu above English, and puts the
    /// address on the clipboard; the log says what was tried.
    /// </summary>
    [Theory]
    [MemberData(nameof(LinkButtonsAndOpeners))]
    public void A_link_that_nothing_can_open_is_told_in_the_game_and_copied_to_the_clipboard(string screen, string button, string page, string opener)
    {
        var log = new Log(null);
        using var fake = new FakeOpener("exit 3");
        var links = new DesktopLinkOpener(log, opener == "none" ? "qirtaly-test-no-such-opener" : fake.Program);
        var host = LinkScreen(screen, links);
        host.Press(button);
        var notices = host.World.Find(Notices.ObjectName)!.Get<Notices>();
        WaitFor(host, () => notices.IsShown);

        var clipboard = (RecordingClipboard)ShareSheet.Of(host.World)!.Clipboard;
        Assert.Equal([page], clipboard.Copied);
        Assert.True(notices.IsShown);
        string english = $"No program on this computer opens links, so {page} was not opened. The address is copied to the clipboard.";
        Assert.Equal(english, notices.Showing);
        Assert.Equal(("یہ لنک کھولنے کا کوئی پروگرام نہیں ملا۔\nاس کا پتا کلپ بورڈ پر نقل کر دیا گیا ہے۔", english), notices.Shown[^1]);
        Assert.Contains(log.Lines, l => l.StartsWith("warning: could not open " + page, StringComparison.Ordinal));
        Assert.Equal(opener == "none" ? [] : [page], fake.Asked);
        if (opener != "none")
            Assert.Contains(log.Lines, l => l.Contains("ended with status 3", StringComparison.Ordinal));
    }

    /// <summary>
    /// An opener that ends well (status 0), or that is still running when the game stops waiting for it (it started a
    /// browser, which keeps it): the link opened, so the game says nothing and copies nothing. The press never waits.
    /// </summary>
    [Theory]
    [InlineData("exit 0")]
    [InlineData("sleep 3")]
    public void A_link_the_opener_took_is_not_told(string then)
    {
        using var fake = new FakeOpener(then);
        var log = new Log(null);
        var host = LinkScreen("menu", new DesktopLinkOpener(log, fake.Program, exitWait: TimeSpan.FromSeconds(0.5)));
        host.Press("Rate");
        long frame = host.World.Time.Frame;
        WaitFor(host, () => false, TimeSpan.FromSeconds(1.5));

        Assert.True(host.World.Time.Frame > frame + 10, "the frames stood still while the opener ran");
        Assert.Equal(["https://qirtaly.org/"], fake.Asked);
        Assert.False(host.World.Find(Notices.ObjectName)!.Get<Notices>().IsShown);
        Assert.Empty(((RecordingClipboard)ShareSheet.Of(host.World)!.Clipboard).Copied);
        Assert.DoesNotContain(log.Lines, l => l.Contains("could not open", StringComparison.Ordinal));
    }

    /// <summary>The screen of a link button, from a run with this link opener.</summary>
    private static HeadlessHost LinkScreen(string screen, ILinkOpener links)
    {
        var store = MenuFixture.Store((Qirtaly.Level.StoredKeys.Rate, 0));
        var host = screen == "level"
            ? MenuFixture.Run(store, level: (Qirtaly.Levels.Category.Beginner, 1), links: links)
            : MenuFixture.Run(store, links: links);
        host.StepSeconds(1);
        if (screen == "more games")
            host.Press("MoreGames", 1.6f);
        if (screen == "level")
            host.Press("Like", 0.5f);
        return host;
    }

    /// <summary>Steps frames as a window would, in real time, until the condition holds or the time is up (an opener runs beside the game).</summary>
    private static void WaitFor(HeadlessHost host, Func<bool> condition, TimeSpan? most = null)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && waited.Elapsed < (most ?? TimeSpan.FromSeconds(20)))
        {
            host.Step();
            Thread.Sleep(10);
        }
    }
}
