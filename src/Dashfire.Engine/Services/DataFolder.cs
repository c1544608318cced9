namespace Dashfire.Engine.Services;

public static class DataFolder
{
    /// <summary>The name of the folder inside the user's application data folder.</summary>
    public const string FolderName = "dashfire";

    /// <summary>
    /// Where the player's files live by default: <c>dashfire</c> in the per-user application data
    /// folder. Fails, rather than falling back on the working folder, when the system cannot say
    /// where that folder is.
    /// </summary>
    public static bool TryGetDefault(out string folder, out string problem) =>
        TryGetDefault(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), out folder, out problem);

    internal static bool TryGetDefault(string applicationData, out string folder, out string problem)
    {
        if (string.IsNullOrEmpty(applicationData) || !Path.IsPathFullyQualified(applicationData))
        {
            folder = "";
            problem = string.IsNullOrEmpty(applicationData)
                ? $"the system names no application data folder for this user ({WhereItComesFrom})"
                : $"the application data folder \"{applicationData}\" is not a full path ({WhereItComesFrom})";
            return false;
        }

        folder = Path.Combine(applicationData, FolderName);
        problem = "";
        return true;
    }

    /// <summary>What the default folder is made of on this system, for messages about it.</summary>
    public static string WhereItComesFrom => OperatingSystem.IsWindows()
        ? "LOCALAPPDATA"
        : OperatingSystem.IsMacOS()
            ? "HOME"
            : Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 }
                ? "XDG_DATA_HOME"
                : Environment.GetEnvironmentVariable("HOME") is { Length: > 0 }
                    ? "HOME/.local/share"
                    : "HOME is not set, so the home folder of the user's account";
}
