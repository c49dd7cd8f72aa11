/*
 * Turns a pointer's horizontal position into a number within a range and shows it by moving
 * anchors. A press or drag goes through SetFromPointer to normalizedValue and on to value, which
 * clamps, stores, redraws and then notifies. SetValueWithoutNotify shares the clamp and redraw but
 * raises no event.
 */
using System.Numerics;

namespace Tarvo.Engine;

/// <summary>A left-to-right value control: pressing or dragging sets the value from the pointer.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;

    /// <summary>Stretched from the left to the value (its anchorMax.x follows the value).</summary>
    public RectTransform? fillRect;

    /// <summary>Placed at the value (its anchors' x follow the value).</summary>
    public RectTransform? handleRect;

    public SceneEvent<float> onValueChanged = new();

    private float valueField;

    public float value
    {
        get => valueField;
        set
        {
            var v = Clamp(value);
            // Compared after clamping, so dragging past an end, or within one whole step, raises
            // no further event.
            if (v == valueField) return;
            valueField = v;
            UpdateVisuals();
            onValueChanged.Invoke(v);
        }
    }

    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (valueField - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v)
    {
        // Clamps against the current range, so set minValue and maxValue first; the redraw runs
        // even when the value is unchanged.
        valueField = Clamp(v);
        UpdateVisuals();
    }

    public override void Start() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        SetFromPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.position);

    private void SetFromPointer(Vector2 p)
    {
        if (!IsInteractable()) return;
        var r = rectTransform.screenRect;
        // With no width, the division below would yield infinity or NaN.
        if (r.width <= 0f) return;
        normalizedValue = (p.X - r.x) / r.width;
    }

    private float Clamp(float v)
    {
        // Math.Clamp throws when its min exceeds its max, so the bounds are ordered first; a
        // reversed range of 10 to 0 still works, with a normalized 0.25 giving 7.5.
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void UpdateVisuals()
    {
        var n = normalizedValue;
        if (fillRect is not null)
        {
            fillRect.anchorMin = fillRect.anchorMin with { X = 0f };
            fillRect.anchorMax = fillRect.anchorMax with { X = n };
        }
        if (handleRect is not null)
        {
            handleRect.anchorMin = handleRect.anchorMin with { X = n };
            handleRect.anchorMax = handleRect.anchorMax with { X = n };
        }
    }
}
