using Dashfire.Engine.Scenes;

namespace Dashfire.Engine.Content;

/// <summary>What a load made, or every fault that stopped it.</summary>
public sealed record ContentResult<T>(T? Value, IReadOnlyList<ContentError> Errors)
    where T : class
{
    public bool IsSuccess => Value is not null && Errors.Count == 0;
}

/// <summary>
/// The build list read from <c>build.json</c>, and its faults. A broken entry still takes its place
/// in the list (its scene fails to load and says why), so the build indices stay as written.
/// </summary>
public sealed record BuildListResult(BuildList BuildList, IReadOnlyList<ContentError> Errors)
{
    public bool IsSuccess => Errors.Count == 0;
}

/// <summary>Every fault a validation found, and how many files it checked (the build list included).</summary>
public sealed record ContentValidation(IReadOnlyList<ContentError> Errors, int FilesChecked);
