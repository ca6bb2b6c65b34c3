using System.Globalization;
using MemoryWalk.Catalogue;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Voicing;

/// <summary>
/// What is said of the control under the keyboard's ring: its words and its kind ("Listen,
/// button"), a switch with whether it is on, a choice of a group with whether it is chosen, and an
/// entry of the site list with its site and whether it was visited.
/// </summary>
public static class ControlPhrase
{
    /// <param name="site">The site an entry of the list stands for; null for every other control.</param>
    public static string Of(Selectable control, Locations.Location? site, SpokenPhrases phrases)
    {
        if (site is not null) return Format(site.wasVisited ? phrases.SiteVisited : phrases.SiteNotVisited, SpokenSiteName.Of(site.name));
        var words = control.Node.GetComponentInChildren<RichLabel>() is { } label ? SpeechText.Plain(label.Text) : "";
        return control switch
        {
            Toggle { Group: not null } choice => Format(choice.IsOn ? phrases.OptionChosen : phrases.OptionNotChosen, words),
            Toggle toggle => Format(toggle.IsOn ? phrases.SwitchOn : phrases.SwitchOff, words),
            _ => Format(phrases.Button, words),
        };
    }

    private static string Format(string template, string words) => string.Format(CultureInfo.InvariantCulture, template, words);
}
