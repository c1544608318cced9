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

    private byte[] _utf8 = [0];
    private string? _utf8Source = "";

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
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
    /// can hand it to a native text API every frame without allocating.
    /// </summary>
    public ReadOnlySpan<byte> TextUtf8
    {
        get
        {
            if (!ReferenceEquals(_utf8Source, _text))
            {
                var count = Encoding.UTF8.GetByteCount(_text);
                var bytes = new byte[count + 1];
                Encoding.UTF8.GetBytes(_text, bytes);
                _utf8 = bytes;
                _utf8Source = _text;
            }

            return _utf8;
        }
    }
}
