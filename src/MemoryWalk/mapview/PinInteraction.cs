using MemoryWalk.Flow;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Mapview;

/// <summary>A tappable flat pin: a tap opens the description of the site its <see cref="SitePin"/> stands for.</summary>
public sealed class PinInteraction : Component
{
    public void OnClick()
    {
        GameStateManager.Of(Scene)!.OpenDescription(Node.GetComponent<SitePin>()!.site.name);
    }
}
