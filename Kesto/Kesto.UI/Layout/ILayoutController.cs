namespace Kesto.UI;

/// <summary>A component that sets rectangles: its children's (a layout group) or its own (a fitter). Parents before children.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller of its own object's rectangle; on one object it runs before the other controllers.</summary>
public interface ILayoutSelfController : ILayoutController;
