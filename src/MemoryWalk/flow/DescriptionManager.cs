using System.Collections;
using MemoryWalk.Catalogue;
using MemoryWalk.Language;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Flow;

/// <summary>
/// The site description screen: the site's name as title over the current target's description
/// in the scene's language, shown from the top each time the screen opens.
/// </summary>
public sealed class DescriptionManager : Component
{
    public SceneNode titleText = null!;
    public SceneNode descriptionText = null!;
    public GameStateManager gameStateManager = null!;
    public ScrollView scrollRect = null!;

    /// <summary>The screen's Listen button, told the story's language; none without speech.</summary>
    public ListenControl? listen;

    private TourLanguage? _language;

    protected override void OnCreated()
    {
        _language = TourLanguage.Of(Scene);
        _language.Changed += OnLanguageChanged;
    }

    protected override void OnDestroyed()
    {
        if (_language is not null) _language.Changed -= OnLanguageChanged;
    }

    // A screen never filled stays empty; one filled before shows its story in the new language.
    private void OnLanguageChanged()
    {
        if (descriptionText.GetComponent<RichLabel>()!.Text.Length > 0) ShowStory();
    }

    // The state manager populates right after activating the panel, so this acts on the new text.
    protected override void OnBecameActive() => StartRoutine(ResetScrollAfterLayout());

    /// <summary>
    /// Titles the screen with <paramref name="name"/>. The paragraph is always the current
    /// target's description, whichever name is passed (a tapped pin passes its own).
    /// </summary>
    public void Populate(string name)
    {
        var description = ShowStory();

        var title = titleText.GetComponentInChildren<RichLabel>();
        Log.Info("-------------------------------->~DESCRIPTIONMANAGER:POPULATE: titleText SceneNode: " + titleText.Name + " " + name);
        if (title is null)
        {
            Log.Error("No RichLabel component found on " + titleText.Name);
            return;
        }

        title.Text = name;
        gameStateManager.currentLocation = name;
        description.ForceRegenerate();
        Canvas.ForceUpdateAll(Scene);
    }

    /// <summary>The current target's story in the scene's language: the catalogue's text where that language has none of its own.</summary>
    private RichLabel ShowStory()
    {
        var description = descriptionText.GetComponent<RichLabel>()!;
        var (name, _, _, text) = Locations.targetLocation;
        var story = TourTexts.Of(Scene).Description(TourLanguage.Of(Scene).Current, name, text);
        description.Text = story.Text;
        if (listen is not null) listen.language = story.Language;
        return description;
    }

    private IEnumerator ResetScrollAfterLayout()
    {
        yield return null;
        Canvas.ForceUpdateAll(Scene);
        scrollRect.VerticalNormalizedPosition = 1;
    }
}
