namespace MemoryWalk.Platform.IO;

/// <summary>
/// A URL as it may appear in the log: scheme, host, port and path only. Tile URLs carry API keys
/// in their query strings, and user names and passwords can sit before the host.
/// </summary>
public static class UrlForLog
{
    public static string Of(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? Of(uri) : "(a malformed URL)";

    public static string Of(Uri uri) => uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);

    /// <summary>The text with every trace of the URL's query and user information replaced by the safe form.</summary>
    public static string Scrub(string text, Uri uri)
    {
        var safe = Of(uri);
        text = text.Replace(uri.OriginalString, safe).Replace(uri.AbsoluteUri, safe);
        if (uri.Query.Length > 1) text = text.Replace(uri.Query, "").Replace(uri.Query[1..], "");
        if (uri.UserInfo.Length > 0) text = text.Replace(uri.UserInfo, "");
        return text;
    }
}
