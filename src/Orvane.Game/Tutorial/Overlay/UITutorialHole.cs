using Orvane.Engine;

namespace Orvane.Game.Tutorial.Overlay;

/// <summary>The images around the tutorial's hole: while active they catch every press outside it.</summary>
public sealed class UITutorialHole : Component
{
    public List<Image> Images = [];

    public void SetActive(bool active)
    {
        foreach (var image in Images)
            image.RaycastTarget = active;
    }
}
