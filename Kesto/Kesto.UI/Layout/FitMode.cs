namespace Kesto.UI;

public enum FitMode
{
    /// <summary>The fitter leaves this axis alone.</summary>
    Unconstrained = 0,

    /// <summary>The rectangle takes the preferred size of its layout elements.</summary>
    PreferredSize = 2,
}
