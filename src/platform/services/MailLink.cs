using System.Text;

namespace Qirtaly.Platform.Services;

/// <summary>mailto: links: made from a subject and a text, and read back as the mail they ask for, as a person writes one.</summary>
public static class MailLink
{
    /// <summary>A mailto link with no address, the subject and the body escaped; line breaks become CR LF, as mail wants them.</summary>
    public static string Of(string subject, string body) =>
        "mailto:?subject=" + Uri.EscapeDataString(subject)
        + "&body=" + Uri.EscapeDataString(body.ReplaceLineEndings("\r\n"));

    /// <summary>
    /// The mail a mailto link asks for, decoded and written out plainly: "To: …" and "Cc: …" when it names anyone,
    /// "Subject: …", then a blank line and the text, its line breaks as "\n". Null for a link that is not a mailto link.
    /// </summary>
    public static string? Plain(string link)
    {
        const string Scheme = "mailto:";
        if (!link.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase))
            return null;
        string rest = link[Scheme.Length..];
        int question = rest.IndexOf('?');
        string to = Decode(question < 0 ? rest : rest[..question]);
        string? cc = null, subject = null, body = null;
        foreach (var field in question < 0 ? [] : rest[(question + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int equals = field.IndexOf('=');
            string name = Decode(equals < 0 ? field : field[..equals]).ToLowerInvariant(), value = equals < 0 ? "" : Decode(field[(equals + 1)..]);
            switch (name)
            {
                case "to": to = to.Length == 0 ? value : to + ", " + value; break;
                case "cc": cc = value; break;
                case "subject": subject = value; break;
                case "body": body = value.ReplaceLineEndings("\n"); break;
            }
        }
        var plain = new StringBuilder();
        if (to.Length > 0)
            plain.Append("To: ").Append(to).Append('\n');
        if (!string.IsNullOrEmpty(cc))
            plain.Append("Cc: ").Append(cc).Append('\n');
        if (subject is not null)
            plain.Append("Subject: ").Append(subject).Append('\n');
        if (!string.IsNullOrEmpty(body))
            plain.Append(plain.Length > 0 ? "\n" : "").Append(body);
        return plain.ToString().TrimEnd('\n');
    }

    private static string Decode(string text) => Uri.UnescapeDataString(text);
}
