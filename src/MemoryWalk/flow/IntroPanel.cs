using System.Collections;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Flow;

/// <summary>A story text in a scroll view; each <see cref="Show"/> brings the reader back to its top.</summary>
public sealed class IntroPanel : Component
{
    public ScrollView scrollRect = null!;
    public RichLabel storyText = null!;

    /// <summary>The screen's Listen button, told the story's language; none without speech.</summary>
    public ListenControl? listen;

    public void Show(Worded story)
    {
        Node.SetActive(true);
        storyText.Text = story.Text;
        if (listen is not null) listen.language = story.Language;
        StartRoutine(Refresh());
    }

    /// <summary>The new text's height is only known to the scroll view after the next layout.</summary>
    private IEnumerator Refresh()
    {
        yield return null;
        Canvas.ForceUpdateAll(Scene);
        scrollRect.VerticalNormalizedPosition = 1;
    }
}
