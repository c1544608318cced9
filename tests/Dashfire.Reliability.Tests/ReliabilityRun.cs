using System.Globalization;

namespace Dashfire.Reliability.Tests;

/// <summary>
/// How hard the suite pushes: a short run by default (CI), a long one with
/// <c>DASHFIRE_RELIABILITY=long</c> (tools/reliability --long). <c>DASHFIRE_RELIABILITY_SEED</c>
/// replays a run; every failure message names the seed it ran with.
/// </summary>
internal static class ReliabilityRun
{
    public static bool IsLong => Environment.GetEnvironmentVariable("DASHFIRE_RELIABILITY") == "long";

    public static int Seed =>
        int.TryParse(Environment.GetEnvironmentVariable("DASHFIRE_RELIABILITY_SEED"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
            ? seed
            : 20261224;

    public static int Pick(int shortRun, int longRun) => IsLong ? longRun : shortRun;
}
