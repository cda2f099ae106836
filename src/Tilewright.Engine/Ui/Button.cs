namespace Tilewright.Engine;

/// <summary>
/// A pressable UI object. A press on any raycast target on the button or below it in the
/// hierarchy presses the button; <see cref="onClick"/> runs when the pointer is released over the
/// same button while it is still interactable and active. While pressed (and the pointer is over
/// it) the button and its children draw at <see cref="pressedScale"/>; while not interactable
/// they draw dimmed.
/// </summary>
public sealed class Button : Component
{
    public UiEvent onClick = new();

    public bool interactable = true;

    public float pressedScale = 0.93f;

    /// <summary>Multiplies the colours of the button and its children while it is not interactable.</summary>
    public float disabledBrightness = 0.6f;

    /// <summary>True between a press on this button and its release, while the pointer is over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Canvas rect of the button (its own rect transform).</summary>
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>A button that stops being active or enabled loses its press: the release will not click it.</summary>
    protected override void OnDisable()
    {
        IsPressed = false;
        World.Ui.CancelPress(this);
    }

    protected override void OnCloned()
    {
        onClick = onClick.Copy();
        IsPressed = false;
    }
}
