using System.Numerics;
using MemoryWalk.Flow;
using MemoryWalk.Language;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;
using MemoryWalk.Voicing;

namespace MemoryWalk.Scenes.Tour;

/// <summary>
/// A band over a text screen's foot row, shown while its story is read: 10 s back and on at the
/// left, slower and faster at the right, the pair apart from the pair. The skips' signs are about
/// as long as the pace's words, so the four share the row alike and shrink alike when the text is large.
/// </summary>
internal static class ReadingRow
{

    /// <param name="stack">The screen's bands; the row goes just above <paramref name="foot"/>.</param>
    public static ReadingButtons Add(SceneNode stack, SceneNode foot, ListenControl listen)
    {
        var row = stack.AddChild("ReadingButtons");
        row.SetSiblingIndex(foot.SiblingIndex);
        row.Rect().Size = new Vector2(0, Theme.ControlHeight);

        return listen.Node.AddComponent(new ReadingButtons
        {
            listen = listen,
            row = row,
            back = Button(row, "BackButton", "listen.back", 0, spoken: "spoken.skipBack"),
            on = Button(row, "OnButton", "listen.on", 1, spoken: "spoken.skipOn"),
            slower = Button(row, "SlowerButton", "listen.slower", 2),
            faster = Button(row, "FasterButton", "listen.faster", 3),
        });
    }

    /// <summary>The row's <paramref name="quarter"/>th quarter (0 to 3), with a small gap inside a pair and a wider one between them.</summary>
    private static Button Button(SceneNode row, string name, string key, int quarter, string? spoken = null)
    {
        var button = Words.Key(Widgets.Button(row, name, "", primary: false), key);
        var rect = button.Node.Rect();
        rect.AnchorMin = new Vector2(quarter / 4f, 0);
        rect.AnchorMax = new Vector2((quarter + 1) / 4f, 1);
        rect.SetOffsets(new Vector2(Gap(quarter), 0), new Vector2(-Gap(quarter + 1), 0));
        if (spoken is not null) button.Node.AddComponent(new SpokenLabel { key = spoken });
        return button.Button;
    }

    /// <summary>Half the space at a quarter's edge: none at the row's ends, a medium gap between the pairs, a small one within.</summary>
    private static float Gap(int edge) => edge switch
    {
        0 or 4 => 0,
        2 => Theme.SpaceMedium / 2,
        _ => Theme.SpaceSmall / 2,
    };
}
