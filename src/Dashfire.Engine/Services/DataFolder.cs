namespace Dashfire.Engine.Services;

public static class DataFolder
{
    /// <summary>Where the player's files live: the per-user application data folder.</summary>
    public static string Default =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "dashfire");
}
