using System.Numerics;
using Qirtaly.Menus;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.UI;
using Qirtaly.Scenes;

namespace Qirtaly.Tests.Game.Menus;

public sealed class ShareTests
{
    /// <summary>Two scenes with a share button (its script placed with other texts, which its start replaces), a link button, a button that leaves, and a button behind where the sheet's card sits.</summary>
    private sealed class Fixture
    {
        public Fixture(string url = "https://example.org/more-games")
        {
            var options = HeadlessHost.RecordingOptions();
            Links = (RecordingLinkOpener)options.LinkOpener;
            Host = new HeadlessHost(new World(options));
            Sheet = ShareSheet.Install(World, Theme.House, Clipboard);
            World.RegisterScene(1, w => Build(w, 2, url));
            World.RegisterScene(2, w => Build(w, 1, url));
            World.LoadSceneNow(1);
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public World World => Host.World;

        public ShareSheet Sheet { get; }

        public RecordingClipboard Clipboard { get; } = new();

        public RecordingLinkOpener Links { get; }

        public List<Uri> Opened => Links.Opened;

        public int BehindClicks { get; private set; }

        private void Build(World world, int other, string url)
        {
            var canvas = world.CreateObject("Canvas");
            var share = canvas.Add(new Share { subject = "placed subject", body = "placed body" });
            Ui.Button(world, "ShareButton", canvas, new Vector2(0, 300), new Vector2(220, 80), "Share", Theme.Gold).Clicked += share.ShareIt;
            var link = canvas.Add(new GoLinkURL { URL = url });
            Ui.Button(world, "LinkButton", canvas, new Vector2(0, 180), new Vector2(220, 80), "More", Theme.Gold).Clicked += link.OnGo;
            Ui.Button(world, "Leave", canvas, new Vector2(0, 60), new Vector2(220, 80), "Leave", Theme.Gold).Clicked += () => world.LoadScene(other);
            // Where the sheet's card is drawn; it must not get presses while the sheet is up.
            Ui.Button(world, "Behind", canvas, new Vector2(0, -232), new Vector2(500, 400), "", Theme.Mist).Clicked += () => BehindClicks++;
        }

        public void Tap(string name) => Host.Tap(World.Find(name) ?? throw new InvalidOperationException($"'{name}' is not shown"));

        public Share Share => World.Find("Canvas")!.Get<Share>();
    }

    [Fact]
    public void Sharing_makes_the_seven_calls_in_order_with_the_texts_set_at_start_and_shows_the_sheet_above_the_scene()
    {
        var f = new Fixture();
        Assert.Equal("Qirtaly", f.Share.subject);
        f.Tap("ShareButton");

        string body = "Heyyy!\nDid you play Qirtaly, its so awesome to increase your vocabulary.\nGet it on Google Play:\n" + GameSettings.StorePage;
        Assert.Equal(
        [
            new ShareCall("new Intent"),
            new ShareCall("setAction", Value: ShareIntent.ActionSend),
            new ShareCall("setType", Value: "text/plain"),
            new ShareCall("putExtra", ShareIntent.ExtraSubject, "Qirtaly"),
            new ShareCall("putExtra", ShareIntent.ExtraText, body),
            new ShareCall("createChooser", Value: "Share Via"),
            new ShareCall("startActivity", Value: ShareIntent.ActionChooser),
        ], f.Sheet.Calls);
        Assert.True(f.Sheet.IsShown);

        // Three line breaks: before "Did", before "Get" and after "Play:", the store link right after the last.
        string sent = f.Sheet.Text;
        Assert.Equal(3, sent.Count(c => c == '\n'));
        var lines = sent.Split('\n');
        Assert.StartsWith("Did", lines[1], StringComparison.Ordinal);
        Assert.StartsWith("Get", lines[2], StringComparison.Ordinal);
        Assert.EndsWith("Play:", lines[2], StringComparison.Ordinal);
        Assert.Equal(GameSettings.StorePage, lines[3]);

        // The card is drawn after (above) everything of the scene.
        var items = f.Host.LastDraw.Items;
        int title = items.FindIndex(i => i.Kind == DrawKind.Text && i.Text == "Share Via");
        int behind = items.FindLastIndex(i => i.Owner.Name == "Behind");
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
        f.Tap("ShareButton");
        var target = f.World.AllObjects().First(o => o.Name == choice && o.ActiveInHierarchy);
        if (choice == "Veil")
            f.Host.Tap(new Vector2(270, 40)); // above the card
        else
            f.Host.Tap(target);

        Assert.False(f.Sheet.IsShown);
        Assert.Equal(copies, f.Clipboard.Copied.Count);
        Assert.Equal(links, f.Opened.Count);
        if (copies == 1)
        {
            Assert.Equal(f.Sheet.Text, f.Clipboard.Copied[0]);
            Assert.Contains("Copied to clipboard", f.Host.DrawnTexts);
            f.Host.StepSeconds(2f);
            Assert.DoesNotContain("Copied to clipboard", f.Host.DrawnTexts);
        }
        Assert.Equal(0, f.BehindClicks);

        // The scene is back: its buttons take presses again.
        f.Tap("Behind");
        Assert.Equal(1, f.BehindClicks);
    }

    [Fact]
    public void While_the_sheet_is_shown_it_takes_every_press_and_it_still_works_after_a_scene_load()
    {
        var f = new Fixture();
        f.Tap("ShareButton");
        // Presses on the card away from its buttons do nothing; the scene's button under it gets none.
        foreach (var point in new[] { new Vector2(270, 560), new Vector2(270, 700), new Vector2(30, 520) })
            f.Host.Tap(point);
        Assert.True(f.Sheet.IsShown);
        Assert.Equal(0, f.BehindClicks);

        // A press on the veil over "Leave" closes the sheet and does not leave.
        f.Tap("Leave");
        Assert.False(f.Sheet.IsShown);
        Assert.Equal(1, f.World.SceneIndex);

        f.Tap("Leave");
        Assert.Equal(2, f.World.SceneIndex);
        f.Tap("ShareButton");
        Assert.True(f.Sheet.IsShown);
        f.Host.Tap(f.World.AllObjects().First(o => o.Name == "Copy"));
        Assert.Single(f.Clipboard.Copied);
    }

    [Theory]
    [InlineData("Qirtaly", "Heyyy!\nDid you play?\nhttps://qirtaly.org/")]
    [InlineData("a & b = c?", "50% off #1 +more\r\nline two")]
    [InlineData("قرطاسی", "اردو الفاظ\nکا کھیل")]
    public void The_mail_link_carries_the_subject_and_body_escaped_with_crlf_line_breaks(string subject, string body)
    {
        string link = ShareSheet.MailtoLink(subject, body);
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

    [Fact]
    public void The_sheet_sends_the_mail_link_of_the_shared_texts()
    {
        var f = new Fixture();
        f.Tap("ShareButton");
        f.Host.Tap(f.World.AllObjects().First(o => o.Name == "Email"));
        Assert.Equal(ShareSheet.MailtoLink(Share.Subject, Share.Body), f.Opened.Single().AbsoluteUri);
    }

    [Theory]
    [InlineData("https://example.org/more-games", true)]
    [InlineData("mailto:maker@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=qirtaly", false)]
    [InlineData("", false)]
    public void A_link_button_opens_only_http_https_and_mailto_links(string url, bool opened)
    {
        var f = new Fixture(url);
        f.Tap("LinkButton");
        Assert.Equal(opened ? [new Uri(url)] : [], f.Opened);
        Assert.Equal(!opened, f.World.Log.Lines.Any(l => l.Contains("refused to open link", StringComparison.Ordinal)));
    }
}
