namespace Dashfire.Desktop;

/// <summary>
/// The average frame time over the last half second, as text. Updating twice a second keeps
/// it readable and keeps the frame loop from formatting a string every frame.
/// </summary>
internal sealed class FrameTimeReadout
{
    private const double Interval = 0.5;

    private double _seconds;
    private int _frames;

    public string Text { get; private set; } = "-- ms";

    public void Add(float frameSeconds)
    {
        _seconds += frameSeconds;
        _frames++;
        if (_seconds < Interval)
        {
            return;
        }

        var milliseconds = _seconds * 1000.0 / _frames;
        Text = $"{milliseconds:0.0} ms ({1000.0 / milliseconds:0} fps)";
        _seconds = 0;
        _frames = 0;
    }
}
