using System.Numerics;
using MemoryWalk.Flow;
using MemoryWalk.Language;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;
using MemoryWalk.Voicing;

namespace MemoryWalk.Scenes.Tour;

/// <summary>
/// A band over a text screen's foot row, shown while its story is read: 10 s back and on at the
/// left, slower and faster at the right, the pair apart from the pair.
/// </summary>
internal static class ReadingRow
{
    /// <summary>The skips' share of the row: their signs are about as long as the pace's words, so all four shrink alike when the text is large.</summary>
    private const float SkipShare = 0.5f;

    /// <param name="stack">The screen's bands; the row goes just above <paramref name="foot"/>.</param>
    public static ReadingButtons Add(SceneNode stack, SceneNode foot, ListenControl listen)
    {
        var row = stack.AddChild("ReadingButtons");
        row.SetSiblingIndex(foot.SiblingIndex);
        row.Rect().Size = new Vector2(0, Theme.ControlHeight);

        var half = SkipShare / 2;
        return listen.Node.AddComponent(new ReadingButtons
        {
            listen = listen,
            row = row,
            back = Button(row, "BackButton", "listen.back", 0, half, spoken: "spoken.skipBack"),
            on = Button(row, "OnButton", "listen.on", half, SkipShare, spoken: "spoken.skipOn"),
            slower = Button(row, "SlowerButton", "listen.slower", SkipShare, SkipShare + (1 - SkipShare) / 2),
            faster = Button(row, "FasterButton", "listen.faster", SkipShare + (1 - SkipShare) / 2, 1),
        });
    }

    /// <summary>A button across <paramref name="from"/> to <paramref name="to"/> of the row's width, with a small gap inside a pair and a wider one between them.</summary>
    private static Button Button(SceneNode row, string name, string key, float from, float to, string? spoken = null)
    {
        var button = Words.Key(Widgets.Button(row, name, "", primary: false), key);
        var rect = button.Node.Rect();
        rect.AnchorMin = new Vector2(from, 0);
        rect.AnchorMax = new Vector2(to, 1);
        rect.SetOffsets(new Vector2(Gap(from), 0), new Vector2(-Gap(to), 0));
        if (spoken is not null) button.Node.AddComponent(new SpokenLabel { key = spoken });
        return button.Button;
    }

    /// <summary>Half the space at an edge of a button: none at the row's ends, a medium gap between the pairs, a small one within.</summary>
    private static float Gap(float at) =>
        at is 0 or 1 ? 0 : MathF.Abs(at - SkipShare) < 1e-4f ? Theme.SpaceMedium / 2 : Theme.SpaceSmall / 2;
}
