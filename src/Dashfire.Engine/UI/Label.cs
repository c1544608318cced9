using System.Globalization;
using System.Text;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;

namespace Dashfire.Engine.UI;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// Text in its <see cref="UiRect"/>: size in reference units (so it scales with the canvas),
/// colour, alignment, bold or regular, and an optional drop shadow. Lines break at "\n".
/// Labels do not catch the pointer unless <see cref="UiGraphic.RaycastTarget"/> is turned on.
/// </summary>
public sealed class Label : UiGraphic
{
    [DesignerField]
    private string _text = "";

    [DesignerField(Min = 1)]
    private float _fontSize = 64f;

    [DesignerField]
    private HorizontalAlignment _horizontalAlignment = HorizontalAlignment.Center;

    [DesignerField]
    private VerticalAlignment _verticalAlignment = VerticalAlignment.Middle;

    [DesignerField]
    private bool _bold = true;

    [DesignerField]
    private Color _shadowColor = Color.Clear;

    // Room for a HUD count from the start, so the first pick-up of a level grows nothing.
    private byte[] _utf8 = new byte[16];
    private int _utf8Length = 1;
    private string? _utf8Source = "";
    private char[] _chars = [];
    private int _charCount;
    private bool _textIsChars;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get
        {
            if (_textIsChars)
            {
                // A count set with SetNumber becomes a string only when something reads it.
                _text = new string(_chars, 0, _charCount);
                _utf8Source = _text;
                _textIsChars = false;
            }

            return _text;
        }

        set
        {
            _text = value ?? "";
            _textIsChars = false;
        }
    }

    /// <summary>Line height in reference units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Max(1f, value);
    }

    public HorizontalAlignment HorizontalAlignment
    {
        get => _horizontalAlignment;
        set => _horizontalAlignment = value;
    }

    public VerticalAlignment VerticalAlignment
    {
        get => _verticalAlignment;
        set => _verticalAlignment = value;
    }

    public bool Bold
    {
        get => _bold;
        set => _bold = value;
    }

    /// <summary>Colour of a shadow drawn a little below the text; clear draws none.</summary>
    public Color ShadowColor
    {
        get => _shadowColor;
        set => _shadowColor = value;
    }

    /// <summary>
    /// The text as zero-terminated UTF-8, re-encoded only when the text changes, so a renderer
    /// can hand it to a native text API every frame without allocating. A new text reuses the
    /// buffer when it fits, so a changing count allocates nothing here either.
    /// </summary>
    public ReadOnlySpan<byte> TextUtf8
    {
        get
        {
            if (!_textIsChars && !ReferenceEquals(_utf8Source, _text))
            {
                Encode(_text);
                _utf8Source = _text;
            }

            return _utf8.AsSpan(0, _utf8Length);
        }
    }

    /// <summary>
    /// Shows <paramref name="prefix"/> followed by <paramref name="number"/>, written into buffers the
    /// label keeps, so a count that changes every so often makes no new string.
    /// </summary>
    public void SetNumber(int number, string prefix = "")
    {
        ArgumentNullException.ThrowIfNull(prefix);
        // Eleven characters hold any int with its sign.
        var length = prefix.Length + 11;
        if (_chars.Length < length)
        {
            _chars = new char[length];
        }

        prefix.CopyTo(_chars);
        number.TryFormat(_chars.AsSpan(prefix.Length), out var digits, default, CultureInfo.InvariantCulture);
        _charCount = prefix.Length + digits;
        _textIsChars = true;
        Encode(_chars.AsSpan(0, _charCount));
    }

    private void Encode(ReadOnlySpan<char> text)
    {
        var count = Encoding.UTF8.GetByteCount(text);
        if (_utf8.Length < count + 1)
        {
            // Some room over, so a count that gains a digit still fits.
            _utf8 = new byte[Math.Max(count + 1, 2 * _utf8.Length)];
        }

        Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[count] = 0;
        _utf8Length = count + 1;
    }
}
