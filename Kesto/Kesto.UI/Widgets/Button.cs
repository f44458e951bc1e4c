namespace Kesto.UI;

/// <summary>
/// A pressable control: pressed from pointer-down to pointer-up, clicked when released over itself without a
/// drag having taken the pointer. Its target graphic is tinted by state. Click listeners come from the
/// scene file, e.g. "onClick": {"calls": [{"target": {"ref": "game"}, "method": "SetBetBtn", "argument": 2}]},
/// and from code.
/// </summary>
[RequireComponent(typeof(RectangleTransform))]
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [SceneField] private bool interactable = true;
    [SceneField] private Graphic? targetGraphic;
    [SceneField] private Color normalColor = Color.White;
    [SceneField] private Color pressedColor = new(0.78f, 0.78f, 0.78f);
    [SceneField] private Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    [SceneField] private UiEvent onClick = new();

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) IsPressed = false;
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by state; the image on the same object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic.OrNone();
        set => targetGraphic = value;
    }

    public Color NormalColor
    {
        get => normalColor;
        set => normalColor = value;
    }

    public Color PressedColor
    {
        get => pressedColor;
        set => pressedColor = value;
    }

    public Color DisabledColor
    {
        get => disabledColor;
        set => disabledColor = value;
    }

    public UiEvent OnClick => onClick;

    public bool IsPressed { get; private set; }

    /// <summary>Raised at pointer-down and pointer-up of an interactable button.</summary>
    public event Action? Pressed;

    public event Action? Released;

    protected override void OnCreate()
    {
        targetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        ApplyTint();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable) return;
        IsPressed = true;
        ApplyTint();
        Pressed?.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!IsPressed) return;
        IsPressed = false;
        ApplyTint();
        Released?.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (interactable && IsActiveAndEnabled) onClick.Invoke();
    }

    /// <summary>Clicks from code, as a release over the button would.</summary>
    public void Click() => OnPointerClick(PointerEvents.Current);

    private void ApplyTint()
    {
        var graphic = TargetGraphic;
        if (graphic is null) return;
        graphic.Tint = !interactable ? disabledColor : IsPressed ? pressedColor : normalColor;
    }
}
