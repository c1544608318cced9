namespace Dashfire.Engine.Tweens;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum Ease
{
    /// <summary>Even speed.</summary>
    Linear,

    /// <summary>Starts slow and speeds up.</summary>
    InQuad,

    /// <summary>Starts fast and slows down into the end.</summary>
    OutQuad,
}
