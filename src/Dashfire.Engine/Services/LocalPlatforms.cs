using Dashfire.Engine.Core;
using Dashfire.Engine.Services.Advertising;
using Dashfire.Engine.Services.Consent;

namespace Dashfire.Engine.Services;

/// <summary>Puts the local advertising and consent platforms of a world's services on its screen.</summary>
public static class LocalPlatforms
{
    public const string ObjectName = "Platform Screens";

    /// <summary>
    /// Gives the local platforms among <paramref name="world"/>'s services a persistent object that
    /// draws them and runs their completions each frame. Other platforms are left as they are.
    /// </summary>
    public static void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var services = world.Services;
        var ads = services.Advertising as LocalAdvertisingPlatform;
        var consent = services.Consent as LocalConsentPlatform;
        if (ads is null && consent is null)
        {
            return;
        }

        var time = world.Time;
        Func<double> now = () => time.RealTimeSinceStart;
        var holder = new GameObject(ObjectName);
        if (ads is not null)
        {
            var screen = new LocalAdScreen(ads, new AppPause(world));
            holder.AddComponent(screen);
            ads.Screen = screen;
            ads.Queue.UseTime(now);
        }

        if (consent is not null)
        {
            var screen = new LocalConsentScreen(consent);
            holder.AddComponent(screen);
            consent.Screen = screen;
            consent.Queue.UseTime(now);
        }

        world.Add(holder);
        world.DontDestroyOnLoad(holder);
    }
}
