/*
 * Turns the local platforms' command-line options into one settings record. AddTo registers the
 * options on a command; once that command line is parsed, Read collects their values from the
 * result. While parsing, each option's custom parser takes its text through Token and either
 * converts it or adds an error naming the option. Names are matched against case-insensitive
 * tables, whose keys also supply the lists in the error messages.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Dashfire.Engine.Services;
using Dashfire.Engine.Services.Advertising;
using Dashfire.Engine.Services.Consent;

namespace Dashfire.Desktop;

/// <summary>
/// How the local advertising and consent platforms behave, as the command line sets it: fill rate,
/// latency, the consent status and the failures to produce (see <see cref="PlatformOptions.FaultNames"/>).
/// </summary>
internal sealed record PlatformSettings(LocalAdSettings Ads, LocalConsentSettings Consent, bool? NetworkUp)
{
    public static PlatformSettings Default { get; } = new(new LocalAdSettings(), new LocalConsentSettings(), null);
}

/// <summary>The command-line options of the local platforms.</summary>
internal sealed class PlatformOptions
{
    /// <summary>The failure names <c>--platform-errors</c> takes.</summary>
    public static readonly IReadOnlyDictionary<string, PlatformFaults> FaultNames = new Dictionary<string, PlatformFaults>(StringComparer.OrdinalIgnoreCase)
    {
        ["ad-show"] = PlatformFaults.AdShow,
        ["ad-inspector"] = PlatformFaults.AdInspector,
        ["consent-update"] = PlatformFaults.ConsentUpdate,
        ["consent-load"] = PlatformFaults.ConsentLoad,
        ["consent-show"] = PlatformFaults.ConsentShow,
        ["consent-no-form"] = PlatformFaults.ConsentNoForm,
    };

    private static readonly IReadOnlyDictionary<string, ConsentStatus> StatusNames = new Dictionary<string, ConsentStatus>(StringComparer.OrdinalIgnoreCase)
    {
        ["unknown"] = ConsentStatus.Unknown,
        ["required"] = ConsentStatus.Required,
        ["not-required"] = ConsentStatus.NotRequired,
        ["obtained"] = ConsentStatus.Obtained,
    };

    /// <summary>
    /// Nullable so that Read can tell an absent option from a given 0, which is a valid share.
    /// </summary>
    private readonly Option<double?> _fill = new("--ads-fill")
    {
        Description = "Share of advertisement loads that fill, from 0 (none: every load fails with \"no fill\") to 1 (all, the default).",
        HelpName = "R",
        CustomParser = static result => ParseNumber(result, 0d, 1d, "a share from 0 to 1"),
    };

    private readonly Option<double?> _latency = new("--ads-latency")
    {
        Description = "Seconds an advertisement load or the platform's start takes (0 or more; default 0.5).",
        HelpName = "S",
        CustomParser = static result => ParseNumber(result, 0d, 600d, "seconds from 0 to 600"),
    };

    private readonly Option<ConsentStatus?> _consent = new("--consent")
    {
        Description = "The consent status every update reports: unknown, required, not-required or obtained (default: required until the user chooses, then obtained).",
        HelpName = "STATUS",
        CustomParser = static result => ParseName(result, StatusNames),
    };

    /// <summary>
    /// Not nullable, unlike the other options: no failures is already expressed by None. The
    /// description lists the keys of FaultNames, so a name added there appears in the help too.
    /// </summary>
    private readonly Option<PlatformFaults> _errors = new("--platform-errors")
    {
        Description = "Failures to produce, comma-separated: " + string.Join(", ", FaultNames.Keys) + ".",
        HelpName = "LIST",
        CustomParser = static result => ParseFaults(result),
    };

    private static readonly IReadOnlyDictionary<string, Network> NetworkNames = new Dictionary<string, Network>(StringComparer.OrdinalIgnoreCase)
    {
        ["up"] = Network.Up,
        ["down"] = Network.Down,
    };

    private readonly Option<Network?> _network = new("--network")
    {
        Description = "What the game is told about internet reachability: up or down (default: the machine's own).",
        HelpName = "up|down",
        CustomParser = static result => ParseName(result, NetworkNames),
    };

    private enum Network
    {
        Up,
        Down,
    }

    /// <summary>
    /// Must run on the command before it is parsed, since Read looks up these same option instances
    /// in the result.
    /// </summary>
    public void AddTo(Command command)
    {
        command.Options.Add(_fill);
        command.Options.Add(_latency);
        command.Options.Add(_consent);
        command.Options.Add(_errors);
        command.Options.Add(_network);
    }

    public PlatformSettings Read(ParseResult result)
    {
        var faults = result.GetValue(_errors);
        // One set of faults goes to both platforms' settings, here and in the consent settings
        // below.
        var ads = new LocalAdSettings { Faults = faults };
        if (result.GetValue(_fill) is { } fill)
        {
            // Overwrites only what was given, so LocalAdSettings keeps its own defaults otherwise:
            // "--ads-fill 0.25" alone changes FillRate and leaves LatencySeconds as it was.
            ads = ads with { FillRate = fill };
        }

        if (result.GetValue(_latency) is { } latency)
        {
            ads = ads with { LatencySeconds = latency };
        }

        var consent = new LocalConsentSettings { Faults = faults, ForcedStatus = result.GetValue(_consent) };
        var network = result.GetValue(_network);
        // Three outcomes: absent stays null, "up" gives true and "down" gives false.
        return new PlatformSettings(ads, consent, network is null ? null : network == Network.Up);
    }

    private static double? ParseNumber(ArgumentResult result, double minimum, double maximum, string expected)
    {
        var (option, text) = Token(result);
        // The invariant culture makes "0.5" read the same on every machine, while "0,5" is
        // refused. The finite check is needed because NaN would pass both range comparisons below.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
        {
            result.AddError($"{option} expects {expected}, not \"{text}\".");
            return null;
        }

        // Both ends are allowed: for the fill rate 0 and 1 pass, and 1.5 is an error.
        if (value < minimum || value > maximum)
        {
            result.AddError($"{option} must be {expected}, not {text}.");
            return null;
        }

        return value;
    }

    /// <summary>
    /// The struct constraint makes the result a real nullable, so null marks a failed match and
    /// can't be confused with an enum's zero value, such as Up.
    /// </summary>
    private static T? ParseName<T>(ArgumentResult result, IReadOnlyDictionary<string, T> names)
        where T : struct
    {
        var (option, text) = Token(result);
        if (names.TryGetValue(text.Trim(), out var value))
        {
            return value;
        }

        result.AddError($"{option} expects one of {string.Join(", ", names.Keys)}, not \"{text}\".");
        return null;
    }

    private static PlatformFaults ParseFaults(ArgumentResult result)
    {
        var (option, text) = Token(result);
        var faults = PlatformFaults.None;
        // Empty entries are dropped and spaces trimmed, so "ad-show, ,consent-load" yields AdShow
        // combined with ConsentLoad, and an empty list yields None.
        foreach (var name in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!FaultNames.TryGetValue(name, out var fault))
            {
                result.AddError($"{option}: \"{name}\" is not a failure the platforms know; use {string.Join(", ", FaultNames.Keys)}.");
                // One unknown name discards the faults gathered so far, and only the first such
                // name is reported.
                return PlatformFaults.None;
            }

            faults |= fault;
        }

        return faults;
    }

    private static (string Option, string Text) Token(ArgumentResult result)
    {
        // Prefers the option's name as typed, falling back to the argument's name when there is no
        // option token. Without a value the text is empty, which the number and name parsers
        // reject.
        var option = (result.Parent as OptionResult)?.IdentifierToken?.Value ?? result.Argument.Name;
        return (option, result.Tokens.Count > 0 ? result.Tokens[0].Value : "");
    }
}
