using System.Runtime.CompilerServices;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Platform.Services;

/// <summary>
/// The desktop's share sheet. It takes a share the way the phone's does (make an intent, set its action,
/// type and extras, wrap it in a chooser, start it), records every call in order, and then shows a
/// "Share Via" card over the game: copy the text to the clipboard, send it by e-mail, or cancel.
/// Starting it returns at once; what the player picks is not reported back.
/// </summary>
public sealed class ShareSheet
{
    public const string TextPlain = "text/plain";


    private readonly World world;
    private readonly List<ShareCall> calls = [];
    private readonly ShareSheetView view;

    private ShareSheet(World world, HouseStyle style, ShareSheetTexts texts, IClipboard clipboard)
    {
        this.world = world;
        Clipboard = clipboard;
        view = ShareSheetView.Build(world, style, texts, this);
    }

    /// <summary>
    /// Makes the world's share sheet: its card lives on objects kept across scene loads and drawn above
    /// every scene. Call it once, right after the world is made and before any scene.
    /// </summary>
    public static ShareSheet Install(World world, HouseStyle style, IClipboard clipboard, ShareSheetTexts? texts = null)
    {
        if (world.Registered<ShareSheet>() is not null)
            throw new InvalidOperationException("This world already has a share sheet.");
        var sheet = new ShareSheet(world, style, texts ?? new ShareSheetTexts(), clipboard);
        world.Register(sheet);
        return sheet;
    }

    /// <summary>The share sheet installed in this world, or null.</summary>
    public static ShareSheet? Of(World world) => world.Registered<ShareSheet>();

    public IClipboard Clipboard { get; }

    /// <summary>Every call received so far, in order.</summary>
    public IReadOnlyList<ShareCall> Calls => calls;

    /// <summary>True while the card is over the game.</summary>
    public bool IsShown => view.IsShown;

    /// <summary>The subject and text of the share shown now (or last).</summary>
    public string Subject { get; private set; } = "";

    public string Text { get; private set; } = "";

    internal void Record(ShareCall call) => calls.Add(call);

    public ShareIntent CreateIntent()
    {
        Record(new ShareCall("new Intent"));
        return new ShareIntent(this);
    }

    /// <summary>Wraps an intent in a chooser with the sheet's title.</summary>
    public ShareIntent CreateChooser(ShareIntent target, string title)
    {
        Record(new ShareCall("createChooser", Value: title));
        return new ShareIntent(this, ShareIntent.ActionChooser, target, title);
    }

    /// <summary>Shows the sheet for a chooser of a plain-text send (or such a send itself), and returns at once.</summary>
    public void StartActivity(ShareIntent intent)
    {
        Record(new ShareCall("startActivity", Value: intent.Action));
        var send = intent.Action == ShareIntent.ActionChooser ? intent.Target : intent;
        if (send is null || send.Action != ShareIntent.ActionSend || send.Type != TextPlain)
        {
            world.Log.Warn($"the share sheet only sends plain text; nothing handles {send?.Action ?? "an empty chooser"} of type {send?.Type ?? "none"}");
            return;
        }
        Subject = send.GetExtra(ShareIntent.ExtraSubject) ?? "";
        Text = send.GetExtra(ShareIntent.ExtraText) ?? "";
        view.Show(intent.Title ?? "Share", Subject, Text);
    }

    /// <summary>The sheet's copy choice: the text goes to the clipboard, and the sheet closes.</summary>
    public void Copy()
    {
        Clipboard.SetText(Text);
        view.Hide();
        view.NotifyCopied();
    }

    /// <summary>The sheet's e-mail choice: the desktop's mail program gets the subject and text, and the sheet closes.</summary>
    public void Email()
    {
        world.Device.OpenLink(MailLink.Of(Subject, Text));
        view.Hide();
    }

    public void Cancel() => view.Hide();
}
