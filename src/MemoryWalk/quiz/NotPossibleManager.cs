using System.Collections;
using MemoryWalk.Catalogue;
using MemoryWalk.Flow;
using MemoryWalk.Language;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Quiz;

/// <summary>
/// The not-possible screen: an excuse why the site's memorial cannot be built yet, a one-second
/// cross-fade to the final panel, then a random loss of points. Entering the screen marks the
/// current site visited.
/// </summary>
public sealed class NotPossibleManager : Component
{
    public SceneNode popupBackground = null!;
    public SceneNode finalBackground = null!;
    public SceneNode score = null!;
    public RichLabel dynamicExcuse = null!;
    public Slider? powerBarSlider;
    public FadeGroup? popupGroup;
    public FadeGroup? finalGroup;
    private Routine? _sequence;
    private int _excuse = -1;
    public GameStateManager gameStateManager = null!;

    protected override void OnCreated()
    {
        popupGroup = popupBackground.GetComponent<FadeGroup>();
        finalGroup = finalBackground.GetComponent<FadeGroup>();
        if (popupGroup is null) Log.Error("popupBackground needs a FadeGroup component.");
        if (finalGroup is null) Log.Error("finalBackground needs a FadeGroup component.");
        popupBackground.SetActive(false);
        finalBackground.SetActive(false);
        score.SetActive(false);
        if (popupGroup is not null) popupGroup.Alpha = 0;
        if (finalGroup is not null) finalGroup.Alpha = 0;
    }

    protected override void OnBecameActive()
    {
        if (CurrentSite() is { } site) site.wasVisited = true;
        if (_sequence is not null) StopRoutine(_sequence);
        ShowExcuse();
        _sequence = StartRoutine(ShowPopupsSequentially());
    }

    protected override void OnBeforeFirstFrame()
    {
        if (powerBarSlider is not null) powerBarSlider.Value = 0;
        // Drawn once per run of the app: every later visit shows the same sentence, in the language of the moment.
        _excuse = Random.Range(0, Locations.technicalExcuses.Count);
        ShowExcuse();

        var name = gameStateManager.currentLocation;
        if (CurrentSite() is not { } site)
        {
            Log.Warning("Location '" + name + "' was not found.");
            return;
        }
        Log.Info("Found location: " + site.name + " " + $"({TextForm.Of(site.latitude)}, {TextForm.Of(site.longitude)})");
        site.wasVisited = true;
        Log.Info("IS TRUE-------------------" + site.name + " " + TextForm.Of(site.wasVisited));
        Scene.FindFirst<LocationsLevelManager>()?.RefreshLocations();
    }

    protected override void OnBecameInactive()
    {
        if (_sequence is not null)
        {
            StopRoutine(_sequence);
            _sequence = null;
        }
        popupBackground?.SetActive(false);
        finalBackground?.SetActive(false);
        if (popupGroup is not null) popupGroup.Alpha = 0;
        if (finalGroup is not null) finalGroup.Alpha = 0;
        score.SetActive(false);
    }

    private void ShowExcuse()
    {
        if (_excuse >= 0) dynamicExcuse.Text = TourTexts.Of(Scene).Excuse(TourLanguage.Of(Scene).Current, _excuse);
    }

    public IEnumerator ShowPopupsSequentially()
    {
        var loss = Random.Range(1, 10);
        if (popupGroup is not null) popupGroup.Alpha = 1;
        if (finalGroup is not null) finalGroup.Alpha = 0;
        finalBackground.SetActive(false);
        popupBackground.SetActive(true);
        yield return new WaitSeconds(5.7f);

        if (finalGroup is not null) finalGroup.Alpha = 0;
        finalBackground.SetActive(true);
        yield return StartRoutine(CrossFade(popupGroup, finalGroup, 1f));

        yield return new WaitSeconds(6.7f);

        score.SetActive(true);
        if (score.GetComponentInChildren<RichLabel>() is { } label) label.Text = "-" + TextForm.Of(loss);
        else Log.Error("No RichLabel found inside score.");
        if (powerBarSlider is not null) powerBarSlider.Value = 0;
        Log.Info("Lost " + TextForm.Of(loss) + " points.");
        _sequence = null;
    }

    /// <summary>Fades <paramref name="first"/> out and <paramref name="second"/> in, then hides the popup panel (whichever groups were passed).</summary>
    public IEnumerator CrossFade(FadeGroup? first, FadeGroup? second, float duration)
    {
        var t = 0f;
        while (t < duration)
        {
            t += Time.DeltaTime;
            var k = Math.Clamp(t / duration, 0f, 1f);
            if (first is not null) first.Alpha = 1 - k;
            if (second is not null) second.Alpha = k;
            yield return null;
        }
        if (first is not null) first.Alpha = 0;
        if (second is not null) second.Alpha = 1;
        popupBackground.SetActive(false);
    }

    /// <summary>The first catalogue site whose name is exactly the current one, trailing spaces and case included.</summary>
    private Locations.Location? CurrentSite()
    {
        var name = gameStateManager.currentLocation;
        return Locations.lisbonLocations.FirstOrDefault(l => l.name == name);
    }
}
