using System.Collections;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Flow;

/// <summary>
/// The site description screen: the site's name as title over the current target's description,
/// shown from the top each time the screen opens.
/// </summary>
public sealed class DescriptionManager : Component
{
    public SceneNode titleText = null!;
    public SceneNode descriptionText = null!;
    public ScrollView scrollRect = null!;

    // The state manager populates right after activating the panel, so this acts on the new text.
    protected override void OnBecameActive() => StartRoutine(ResetScrollAfterLayout());

    /// <summary>
    /// Titles the screen with <paramref name="name"/>. The paragraph is always the current
    /// target's description, whichever name is passed (a tapped pin passes its own).
    /// </summary>
    public void Populate(string name)
    {
        var description = descriptionText.GetComponent<RichLabel>()!;
        description.Text = Tour.Of(Scene).Target.description;

        var title = titleText.GetComponentInChildren<RichLabel>();
        Log.Info("-------------------------------->~DESCRIPTIONMANAGER:POPULATE: titleText SceneNode: " + titleText.Name + " " + name);
        if (title is null)
        {
            Log.Error("No RichLabel component found on " + titleText.Name);
            return;
        }

        title.Text = name;
        Tour.Of(Scene).CurrentSite = name;
        description.ForceRegenerate();
        Canvas.ForceUpdateAll(Scene);
    }

    private IEnumerator ResetScrollAfterLayout()
    {
        yield return null;
        Canvas.ForceUpdateAll(Scene);
        scrollRect.VerticalNormalizedPosition = 1;
    }
}
