using MemoryWalk.Flow;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Mapview;

/// <summary>A tappable flat pin: its node bears a site's exact name, and a tap opens that site's description.</summary>
public sealed class PinInteraction : Component
{
    public void OnClick()
    {
        var states = Scene.Find("GameStateManager")!.GetComponent<GameStateManager>()!;
        states.OpenDescription(Node.Name);
    }
}
