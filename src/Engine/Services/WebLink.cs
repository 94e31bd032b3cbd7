using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Engine.Services;

/// <summary>
/// The rule for links the game may open: after trimming, an absolute http or https URI
/// with a host and no control characters. Anything else (files, scripts, local programs,
/// other schemes, relative paths) is refused.
/// </summary>
public static class WebLink
{
    private const int DescribedLength = 120;

    public static bool TryParse(string? text, [NotNullWhen(true)] out Uri? link, out string reason)
    {
        link = null;
        string trimmed = text?.Trim() ?? "";
        if (trimmed.Length == 0)
        {
            reason = "the link is empty";
            return false;
        }
        foreach (char c in trimmed)
        {
            if (char.IsControl(c))
            {
                reason = "the link holds control characters";
                return false;
            }
        }
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out Uri? parsed))
        {
            reason = "the link is not an absolute address";
            return false;
        }
        if (!IsWebLink(parsed))
        {
            reason = "only http and https links are opened";
            return false;
        }
        link = parsed;
        reason = "";
        return true;
    }

    public static bool IsWebLink(Uri link)
    {
        ArgumentNullException.ThrowIfNull(link);
        return link.IsAbsoluteUri
            && (string.Equals(link.Scheme, Uri.UriSchemeHttp, StringComparison.Ordinal)
                || string.Equals(link.Scheme, Uri.UriSchemeHttps, StringComparison.Ordinal))
            && link.Host.Length > 0;
    }

    /// <summary>The link quoted for a log line: control characters shown as '?', long links shortened.</summary>
    internal static string Describe(string? text)
    {
        if (text is null)
        {
            return "a missing link";
        }
        var quoted = new StringBuilder("link \"", DescribedLength + 10);
        foreach (char c in text.Length > DescribedLength ? text[..DescribedLength] : text)
        {
            quoted.Append(char.IsControl(c) ? '?' : c);
        }
        if (text.Length > DescribedLength)
        {
            quoted.Append("...");
        }
        return quoted.Append('"').ToString();
    }
}
