using System.Net.NetworkInformation;

namespace Dashfire.Engine.Services;

/// <summary>
/// Quitting, opening links and the network check for the desktop host. Addresses
/// can come from remote config or news feeds, so only web and store links are opened.
/// </summary>
public sealed class AppServices : IAppServices
{
    public const string DefaultApplicationId = "dashfire";

    private const string StoreDetailsAddress = "https://play.google.com/store/apps/details?id=";

    private readonly Log _log;
    private readonly IUrlLauncher _launcher;
    private readonly Func<bool> _internetCheck;

    public AppServices(Log log, IUrlLauncher launcher, string applicationId, Func<bool>? internetCheck = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(launcher);
        ArgumentException.ThrowIfNullOrWhiteSpace(applicationId);
        _log = log;
        _launcher = launcher;
        ApplicationId = applicationId;
        _internetCheck = internetCheck ?? IsAnyNetworkUp;
    }

    public string ApplicationId { get; }

    /// <summary>Set by <see cref="Quit"/>; the host loop reads it and stops.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Whether a network is up at all; it does not prove a server can be reached.</summary>
    public bool IsInternetReachable => _internetCheck();

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string address)
    {
        if (!TryResolve(address, out var target, out var problem))
        {
            _log.Warning($"Refused to open \"{address}\": {problem}.");
            return false;
        }

        try
        {
            return _launcher.Launch(target);
        }
        catch (Exception ex)
        {
            _log.Error($"Could not open {target}: {ex.Message}");
            return false;
        }
    }

    private static bool TryResolve(string? address, out string target, out string problem)
    {
        target = "";
        if (string.IsNullOrEmpty(address))
        {
            problem = "the address is empty";
            return false;
        }

        // A real address escapes these; letting them through only invites trouble in
        // the handler's own argument parsing (quotes matter to Windows command lines).
        if (address.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || c == '"'))
        {
            problem = "it contains spaces, quotes or control characters";
            return false;
        }

        // Invisible and direction characters can make an address read as another one, and letters
        // outside ASCII can imitate ASCII ones; a real address writes all of them percent-escaped.
        if (FindDeceptiveCharacter(address) is { } deceptive)
        {
            problem = deceptive;
            return false;
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            problem = "it is not an absolute address";
            return false;
        }

        if (uri.IdnHost.Split('.').Any(label => label.StartsWith("xn--", StringComparison.OrdinalIgnoreCase)))
        {
            problem = "its host is an international name (xn--), which can imitate another one";
            return false;
        }

        switch (uri.Scheme)
        {
            case "http" or "https":
                target = address;
                problem = "";
                return true;
            case "market":
                return TryMapStoreAddress(uri, out target, out problem);
            default:
                problem = $"only http, https and market addresses are opened, not {uri.Scheme}:";
                return false;
        }
    }

    private static string? FindDeceptiveCharacter(string address)
    {
        foreach (var rune in address.EnumerateRunes())
        {
            var value = rune.Value;
            if (value is (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069) or 0x200E or 0x200F or 0x061C)
            {
                return $"it contains a text direction character (U+{value:X4})";
            }

            if (value is (>= 0x200B and <= 0x200D) or 0x2060 or 0xFEFF or 0x180E or 0x00AD)
            {
                return $"it contains an invisible character (U+{value:X4})";
            }

            if (value > 0x7E)
            {
                return $"it contains a character outside plain ASCII (U+{value:X4}), which can imitate another letter; write it percent-escaped";
            }
        }

        return null;
    }

    // There is no store app on the desktop, so store links open the store's web page.
    private static bool TryMapStoreAddress(Uri uri, out string target, out string problem)
    {
        target = "";
        var id = uri.Host == "details" && uri.AbsolutePath == "/" ? QueryValue(uri.Query, "id") : null;
        if (string.IsNullOrEmpty(id))
        {
            problem = "only market://details?id=... store addresses are supported";
            return false;
        }

        target = StoreDetailsAddress + Uri.EscapeDataString(id);
        problem = "";
        return true;
    }

    private static string? QueryValue(string query, string name)
    {
        foreach (var pair in query.TrimStart('?').Split('&'))
        {
            var equals = pair.IndexOf('=');
            var key = equals < 0 ? pair : pair[..equals];
            if (key == name)
            {
                // Unescaped here and escaped again on the way out, so an id arrives escaped exactly once.
                return equals < 0 ? "" : Uri.UnescapeDataString(pair[(equals + 1)..]);
            }
        }

        return null;
    }

    private bool IsAnyNetworkUp()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException ex)
        {
            _log.Warning($"Could not check the network, assuming offline: {ex.Message}");
            return false;
        }
    }
}
