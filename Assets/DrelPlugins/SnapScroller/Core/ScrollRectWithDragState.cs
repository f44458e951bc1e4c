using Kesto.UI;

namespace NQ.UI.SnapScrollerPlugin;

/// <summary>A scroll view that tells whether the user is holding it: from a press or a drag's begin until a release or the drag's end.</summary>
public class ScrollRectWithDragState : ScrollView, IPointerDownHandler, IPointerUpHandler
{
    public bool IsDrag { get; protected set; }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        IsDrag = true;
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        IsDrag = false;
    }

    public virtual void OnPointerDown(PointerEventData eventData) => IsDrag = true;

    public virtual void OnPointerUp(PointerEventData eventData) => IsDrag = false;
}
