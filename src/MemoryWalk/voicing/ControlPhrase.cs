using System.Globalization;
using MemoryWalk.Catalogue;
using MemoryWalk.Language;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Voicing;

/// <summary>
/// What is said of the control under the keyboard's ring: its words and its kind ("Listen,
/// button"), a switch with whether it is on, a choice of a group with whether it is chosen, and an
/// entry of the site list with its site and whether it was visited. A control with a
/// <see cref="SpokenLabel"/> is said by it, in its language.
/// </summary>
public static class ControlPhrase
{
    /// <param name="site">The site an entry of the list stands for; null for every other control.</param>
    /// <param name="phrases">The phrases of the tour's language.</param>
    /// <returns>What is said, and the language it is said in.</returns>
    public static (string Text, TextLanguage Language) Of(Selectable control, Locations.Location? site, SpokenPhrases phrases)
    {
        if (site is not null) return (Format(site.wasVisited ? phrases.SiteVisited : phrases.SiteNotVisited, SpokenSiteName.Of(site.name)), phrases.Language);
        var spoken = control.Node.GetComponent<SpokenLabel>();
        if (spoken?.language is { } own && own != phrases.Language) phrases = SpokenPhrases.For(own);
        var words = spoken is not null ? UiText.Of(phrases.Language, spoken.key)
            : control.Node.GetComponentInChildren<RichLabel>() is { } label ? SpeechText.Plain(label.Text) : "";
        return (Kind(control, words, phrases), phrases.Language);
    }

    private static string Kind(Selectable control, string words, SpokenPhrases phrases) =>
        control switch
        {
            Toggle { Group: not null } choice => Format(choice.IsOn ? phrases.OptionChosen : phrases.OptionNotChosen, words),
            Toggle toggle => Format(toggle.IsOn ? phrases.SwitchOn : phrases.SwitchOff, words),
            _ => Format(phrases.Button, words),
        };

    private static string Format(string template, string words) => string.Format(CultureInfo.InvariantCulture, template, words);
}
