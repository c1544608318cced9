using Dashfire.Engine.Core;

namespace Dashfire.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum shown by a fill image (its fill amount is the value's
/// fraction of the range) and an optional handle that moves along the slider. An interactable
/// slider follows a pointer pressed or dragged on it, left to right.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    [DesignerField]
    private float _minValue;

    [DesignerField]
    private float _maxValue = 1f;

    [DesignerField]
    private float _value = 1f;

    [DesignerField]
    private Image? _fillImage;

    [DesignerField]
    private UiRect? _handle;

    [DesignerField]
    private bool _interactable;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<float>? ValueChanged;

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            SetValue(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            SetValue(_value, notify: true);
        }
    }

    /// <summary>The value, kept inside the range.</summary>
    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1 (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get
        {
            var span = _maxValue - _minValue;
            return span == 0f ? 0f : Math.Clamp((_value - _minValue) / span, 0f, 1f);
        }

        set => Value = _minValue + ((_maxValue - _minValue) * Math.Clamp(value, 0f, 1f));
    }

    public Image? FillImage
    {
        get => _fillImage;
        set
        {
            _fillImage = value;
            Refresh();
        }
    }

    public UiRect? Handle
    {
        get => _handle;
        set
        {
            _handle = value;
            Refresh();
        }
    }

    /// <summary>Whether the pointer moves the value; health bars and progress bars are not interactable.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    public void OnPointerDown(PointerEvent pointer) => FollowPointer(pointer);

    public void OnDrag(PointerEvent pointer) => FollowPointer(pointer);

    protected override void Awake() => SetValue(_value, notify: false);

    private void FollowPointer(PointerEvent pointer)
    {
        if (!_interactable || GetComponent<UiRect>() is not { } rect || !rect.TryGetScreenRect(out var screen) || screen.Width <= 0f)
        {
            return;
        }

        NormalizedValue = (pointer.Position.X - screen.X) / screen.Width;
    }

    private void SetValue(float value, bool notify)
    {
        var low = Math.Min(_minValue, _maxValue);
        var high = Math.Max(_minValue, _maxValue);
        var clamped = float.IsNaN(value) ? low : Math.Clamp(value, low, high);
        var changed = clamped != _value;
        _value = clamped;
        Refresh();
        if (changed && notify)
        {
            ValueChanged?.Invoke(clamped);
        }
    }

    private void Refresh()
    {
        var fraction = NormalizedValue;
        if (_fillImage is not null)
        {
            if (_fillImage.Fill == ImageFill.None)
            {
                _fillImage.Fill = ImageFill.Horizontal;
            }

            _fillImage.FillAmount = fraction;
        }

        if (_handle is not null)
        {
            _handle.AnchorMin = _handle.AnchorMin with { X = fraction };
            _handle.AnchorMax = _handle.AnchorMax with { X = fraction };
        }
    }
}
