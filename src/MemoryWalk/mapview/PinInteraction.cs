using MemoryWalk.Flow;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Mapview;

/// <summary>A tappable flat pin: its node bears a site's exact name, and a tap opens that site's description.</summary>
public sealed class PinInteraction : Component
{
    public void OnClick()
    {
        GameStateManager.Of(Scene)!.OpenDescription(Node.Name);
    }
}
