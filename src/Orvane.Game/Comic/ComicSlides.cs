using Orvane.Engine;

namespace Orvane.Game.Comic;

/// <summary>The slides of a comic on a cutout rig: each step shows the next; the step after the last says it is over.</summary>
public sealed class ComicSlides
{
    public int Index { get; private set; }

    public void Reset() => Index = 0;

    /// <summary>Runs <paramref name="leaving"/> with the index of the slide left, then shows the next; false at the end.</summary>
    public bool Next(CutoutRig? rig, Action<int> leaving)
    {
        var slides = rig?.Animations ?? [];
        if (Index >= slides.Count - 1)
            return false;
        leaving(Index);
        Index++;
        rig!.SetAnimation(0, slides[Index].Name, loop: false);
        return true;
    }
}
