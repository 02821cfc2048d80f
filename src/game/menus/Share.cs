using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Services;

namespace Qirtaly.Menus;

/// <summary>The share button's script: hands the promotional subject and text to the share sheet.</summary>
public sealed class Share : Behaviour
{
    public const string Subject = "Qirtaly";

    /// <summary>The promotional text in Urdu, for Urdu friends, with the link after it.</summary>
    public const string UrduBody = "کیا آپ نے قرطالی کھیلا ہے؟ اس سے آپ کا ذخیرۂ الفاظ بڑھتا ہے۔ یہاں سے حاصل کریں:\n" + GameSettings.StorePage;

    /// <summary>The promotional text in English, word for word as the game has always sent it.</summary>
    public const string EnglishBody = "Heyyy!\nDid you play Qirtaly, its so awesome to increase your vocabulary.\nGet it on Google Play:\n" + GameSettings.StorePage;

    /// <summary>The text of the share: the Urdu above the English, a blank line between them.</summary>
    public const string Body = UrduBody + "\n\n" + EnglishBody;

    public string subject = Subject;
    public string body = Body;

    protected override void OnStart()
    {
        // Set again, so a value placed in the scene does not survive.
        subject = Subject;
        body = Body;
    }

    /// <summary>Opens the share sheet with the subject and the text; returns at once.</summary>
    public void ShareIt()
    {
        var sheet = ShareSheet.Of(World);
        if (sheet is null)
        {
            Log.Warn("there is no share sheet in this game, so nothing was shared");
            return;
        }
        var intent = sheet.CreateIntent();
        intent.SetAction(ShareIntent.ActionSend);
        intent.SetType("text/plain");
        intent.PutExtra(ShareIntent.ExtraSubject, subject);
        intent.PutExtra(ShareIntent.ExtraText, body);
        var chooser = sheet.CreateChooser(intent, "Share Via");
        sheet.StartActivity(chooser);
    }
}
