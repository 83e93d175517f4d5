namespace Orvane.M2;

/// <summary>The view model of one board cell's item, as the board presentation keeps it.</summary>
public interface IM2ItemViewModel
{
    /// <summary>False once the view's scene object is destroyed or was never made.</summary>
    bool HasView { get; }

    /// <summary>True while the view is dragged or animated between cells.</summary>
    bool IsMoving { get; }

    /// <summary>On while the cell shows a cooldown progress.</summary>
    bool ShowProgress { get; }

    /// <summary>Unbinds the view from its cell's scene object, leaving the cell without a view.</summary>
    void Reset();
}
