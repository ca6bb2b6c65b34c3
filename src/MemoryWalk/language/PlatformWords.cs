using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Language;

/// <summary>The platform's own pieces of the tour that a visitor reads (the location prompt, the walker's key hint), in the scene's language.</summary>
public static class PlatformWords
{
    public static void Follow(Scene scene, SimulatedWalkerHint? hint)
    {
        var language = TourLanguage.Of(scene);
        var prompt = scene.FindFirst<PermissionPromptView>(includeInactive: true);
        void Apply()
        {
            var l = language.Current;
            if (prompt is not null)
            {
                prompt.title = UiText.Of(l, "permission.title");
                prompt.reason = UiText.Of(l, "permission.reason");
                prompt.allowLabel = UiText.Of(l, "permission.allow");
                prompt.denyLabel = UiText.Of(l, "permission.deny");
            }
            if (hint is not null) hint.text = UiText.Of(l, "map.walkerHint");
        }
        language.Changed += Apply;
        Apply();
    }
}
