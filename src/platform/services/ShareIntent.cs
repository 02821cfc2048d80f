namespace Qirtaly.Platform.Services;

/// <summary>
/// A share in the form the phone's share sheet takes it: an action, a type and named extras. A chooser
/// is an intent that wraps another one with the title of the sheet. Made by <see cref="ShareSheet"/>,
/// which records every call made on it.
/// </summary>
public sealed class ShareIntent
{
    public const string ActionSend = "android.intent.action.SEND";
    public const string ActionChooser = "android.intent.action.CHOOSER";
    public const string ExtraSubject = "android.intent.extra.SUBJECT";
    public const string ExtraText = "android.intent.extra.TEXT";

    private readonly ShareSheet sheet;
    private readonly Dictionary<string, string> extras = [];

    internal ShareIntent(ShareSheet sheet, string? action = null, ShareIntent? target = null, string? title = null)
    {
        this.sheet = sheet;
        Action = action;
        Target = target;
        Title = title;
    }

    public string? Action { get; private set; }

    public string? Type { get; private set; }

    /// <summary>For a chooser: the intent it offers.</summary>
    public ShareIntent? Target { get; }

    /// <summary>For a chooser: the title of the sheet.</summary>
    public string? Title { get; }

    public IReadOnlyDictionary<string, string> Extras => extras;

    public string? GetExtra(string name) => extras.GetValueOrDefault(name);

    public ShareIntent SetAction(string action)
    {
        sheet.Record(new ShareCall("setAction", Value: action));
        Action = action;
        return this;
    }

    public ShareIntent SetType(string type)
    {
        sheet.Record(new ShareCall("setType", Value: type));
        Type = type;
        return this;
    }

    public ShareIntent PutExtra(string name, string value)
    {
        sheet.Record(new ShareCall("putExtra", name, value));
        extras[name] = value;
        return this;
    }
}
