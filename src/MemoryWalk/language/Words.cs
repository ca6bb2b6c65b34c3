using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Language;

/// <summary>How the screens put interface texts on their labels: in the scene's language now, and in the next one when it changes.</summary>
public static class Words
{
    /// <summary><paramref name="label"/> shows the text of <paramref name="key"/>, in bold when asked.</summary>
    public static RichLabel Key(RichLabel label, string key, bool bold = false) =>
        Follow(label, language => bold ? "<b>" + UiText.Of(language, key) + "</b>" : UiText.Of(language, key));

    /// <summary>A button's label is bold, as <see cref="Widgets.Button"/> makes it.</summary>
    public static ButtonParts Key(ButtonParts button, string key)
    {
        Key(button.Label, key, bold: true);
        return button;
    }

    public static ToggleParts Key(ToggleParts toggle, string key)
    {
        Key(toggle.Label, key);
        return toggle;
    }

    /// <summary><paramref name="label"/> shows what <paramref name="text"/> gives for the scene's language.</summary>
    public static RichLabel Follow(RichLabel label, Func<TextLanguage, string> text)
    {
        var scene = label.Node.Scene ?? throw new InvalidOperationException($"{label.Node.Name} is not part of a scene.");
        label.Text = text(TourLanguage.Of(scene).Current);
        label.Node.AddComponent(new Localized { label = label, text = text });
        return label;
    }

    /// <summary>The text of <paramref name="key"/> in the language <paramref name="scene"/> shows now.</summary>
    public static string Now(Scene scene, string key) => UiText.Of(TourLanguage.Of(scene).Current, key);
}
