using System.Globalization;
using System.Text.Unicode;

namespace Dashfire.Desktop;

/// <summary>
/// The average frame time over the last half second, as zero-terminated ASCII for raylib. Updating
/// twice a second keeps it readable; the text is written into one buffer, and only while shown, so
/// a frame with the readout hidden or shown allocates nothing.
/// </summary>
internal sealed class FrameTimeReadout
{
    private const double Interval = 0.5;

    private readonly byte[] _text = new byte[64];
    private double _seconds;
    private int _frames;

    public FrameTimeReadout() => Write("-- ms"u8);

    /// <summary>The text, without its terminating zero.</summary>
    public ReadOnlySpan<byte> Text => _text.AsSpan(0, _text.AsSpan().IndexOf((byte)0));

    /// <summary>The text with its terminating zero, for raylib's text calls.</summary>
    public byte[] TerminatedText => _text;

    public void Add(float frameSeconds, bool shown)
    {
        _seconds += frameSeconds;
        _frames++;
        if (_seconds < Interval)
        {
            return;
        }

        if (shown)
        {
            Format(_seconds * 1000.0 / _frames);
        }

        _seconds = 0;
        _frames = 0;
    }

    private void Format(double milliseconds)
    {
        var fps = Math.Min(1000.0 / Math.Max(milliseconds, 0.01), 99_999);
        if (Utf8.TryWrite(_text.AsSpan(0, _text.Length - 1), CultureInfo.InvariantCulture, $"{milliseconds:0.0} ms ({fps:0} fps)", out var length))
        {
            _text[length] = 0;
        }
    }

    private void Write(ReadOnlySpan<byte> text)
    {
        text.CopyTo(_text);
        _text[text.Length] = 0;
    }
}
